using System.Numerics;
using Qel.Engine;

namespace Qel.Packages;

/// <summary>The load of an asset.</summary>
public sealed class AssetHandle : PackageHandle
{
    private readonly Type _type;

    internal AssetHandle(AssetPackage package, string location, Type type)
        : base(package, location) => _type = type;

    /// <summary>Null until the load has succeeded, and after the release.</summary>
    public Asset? Asset => Loaded;

    /// <summary>An instance of the asset; null when that is no object template.</summary>
    public SceneObject? Instantiate(SceneObject? parent, Vector3? position, Quaternion? rotation, bool inWorldSpace) =>
        (Loaded as ObjectTemplate)?.Instantiate(parent, position, rotation, inWorldSpace);

    internal override Asset Make(Func<string, byte[]> readFile) => AssetReader.Read(Location, _type, readFile);
}
