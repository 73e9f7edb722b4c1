using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// The load of a scene. It need not be released: <see cref="AssetPackage.ReleaseUnusedBundles"/> does that once the scene has
/// been unloaded.
/// </summary>
public sealed class SceneHandle : PackageHandle
{
    private readonly SceneLoadMode _mode;

    internal SceneHandle(AssetPackage package, string location, SceneLoadMode mode)
        : base(package, location) => _mode = mode;

    /// <summary>Null until the load has succeeded; by then the scene's objects exist.</summary>
    public Scene? Scene { get; private set; }

    internal override Asset Make(Func<string, byte[]> readFile) =>
        AssetReader.Read(Location, typeof(SceneAsset), readFile) as SceneAsset
        ?? throw new InvalidDataException($"{Location} is no scene.");

    internal override void Deliver(Asset asset)
    {
        base.Deliver(asset);
        Scene = Scene.Load((SceneAsset)asset, _mode);
    }
}
