using System.Runtime.CompilerServices;

namespace QelLibs.Tests;

/// <summary>Supplies the client's own sine and tangent tables. It is bound before any test of this project runs.</summary>
public sealed class ShippedLuts : IFix64LutLoader
{
    /// <summary>A test that binds other tables calls this when it is done.</summary>
    [ModuleInitializer]
    public static void Bind() => fix64.BindLutLoader(new ShippedLuts());

    public byte[] LoadSinLutCompressed() => Read("Fix64_sin_lut.bytes");

    public byte[] LoadTanLutCompressed() => Read("Fix64_tan_lut.bytes");

    private static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fix64", name));
}
