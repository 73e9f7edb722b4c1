using Qel.Engine;

namespace Qel.Framework;

/// <summary>A loaded asset with the one reference that keeps it loaded.</summary>
internal sealed class AssetLease<T>(IAssetLoader loader, string location, T asset) : IDisposable where T : EngineObject
{
    public T Asset => asset;

    public static async Task<AssetLease<T>> LoadAsync(IAssetLoader loader, string location) =>
        new(loader, location, await loader.LoadAssetAsync<T>(location));

    public void Dispose() => loader.UnloadAsset(location);
}
