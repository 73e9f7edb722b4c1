namespace QelLibs;

/// <summary>The host's supply of the two table payloads, in the format that <see cref="fix64.LoadLut"/> reads.</summary>
public interface IFix64LutLoader
{
    byte[] LoadSinLutCompressed();

    byte[] LoadTanLutCompressed();
}
