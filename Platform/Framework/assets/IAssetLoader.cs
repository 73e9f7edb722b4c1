using Qel.Engine;
using Qel.Widgets;

namespace Qel.Framework;

/// <summary>All that the framework needs of the application's resources. A failed load fails its task.</summary>
public interface IAssetLoader
{
    /// <summary>Each load that succeeds holds one reference, until <see cref="UnloadAsset"/> gives it back.</summary>
    Task<T> LoadAssetAsync<T>(string location) where T : EngineObject;

    void UnloadAsset(string location);

    /// <summary>Completes when the scene's objects exist.</summary>
    Task LoadScene(string location, SceneLoadMode mode);

    /// <summary>Adds the package unless it is there. Its dependencies are up to the caller.</summary>
    Task<UIPackage> LoadUIPackageAsync(string pkgName);

    /// <summary>Called once, after the framework's components have given their assets back.</summary>
    void Shutdown();
}
