using Qel.Engine;

namespace Qel.Packages;

/// <summary>The load of a file's bytes as they were published, whatever kind of file it is.</summary>
public sealed class RawFileHandle : PackageHandle
{
    internal RawFileHandle(AssetPackage package, string location)
        : base(package, location)
    {
    }

    /// <summary>Null until the load has succeeded, and after the release.</summary>
    public byte[]? Bytes => (Loaded as TextAsset)?.Bytes;

    internal override Asset Make(Func<string, byte[]> readFile) => new TextAsset(readFile(Location));
}
