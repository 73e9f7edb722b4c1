using Qel.Engine;
using QelLibs;

namespace GameMain;

/// <summary>Gives <see cref="fix64"/> its sine and tangent tables from the built-in resources, on first need.</summary>
public sealed class Fix64LutLoaderBridge : IFix64LutLoader
{
    /// <summary>For the engine to run before the first scene.</summary>
    public static void AutoBind() => fix64.BindLutLoader(new Fix64LutLoaderBridge());

    public byte[] LoadSinLutCompressed() => LoadRequired("Fix64/Fix64_sin_lut");

    public byte[] LoadTanLutCompressed() => LoadRequired("Fix64/Fix64_tan_lut");

    private static byte[] LoadRequired(string resourcePath)
    {
        var asset = BuiltinResources.Load<TextAsset>(resourcePath)
            ?? throw new InvalidOperationException($"Missing Fix64 LUT TextAsset Resources/{resourcePath}.bytes");
        asset.Destroy();
        return asset.Bytes;
    }
}
