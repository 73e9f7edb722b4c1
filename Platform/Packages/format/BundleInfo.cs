using System.Text.Json.Serialization;

namespace Qel.Packages;

/// <summary>A bundle of a manifest. Its file is the bytes of its assets, one after another, scrambled.</summary>
/// <param name="Sha256">Of the file as it is stored, in lower-case hexadecimal.</param>
/// <param name="Crc32">Of the plain bytes, so it also proves that they were unscrambled rightly.</param>
public sealed record BundleInfo(string Name, long Size, string Sha256, uint Crc32, string[] Tags, BundledAsset[] Assets)
{
    /// <summary>A bundle is held in memory while it is in use.</summary>
    public const long MaxSize = 1 << 30;

    [JsonIgnore]
    public string FileName => Sha256 + PackageFiles.BundleExtension;
}
