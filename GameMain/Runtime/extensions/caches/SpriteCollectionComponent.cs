using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>
/// Puts sprites on display targets. Each collection is loaded once and shared; the targets that ask while it loads are served
/// in order when it arrives. A failed load is logged and forgets its targets, so that the next request tries again.
/// </summary>
public sealed class SpriteCollectionComponent : AssetCacheComponent<SpriteCollectionItemObject>
{
    /// <summary>A path has a list exactly while it is being loaded.</summary>
    private readonly Dictionary<string, List<ISetSpriteObject>> m_WaitSetObjects = [];

    private static ResourceComponent Resources => ComponentRegistry.Require<ResourceComponent>();

    /// <summary>Loads through the resource component's callbacks.</summary>
    public void SetSprite(ISetSpriteObject setSpriteObject)
    {
        if (!ServeOrQueue(setSpriteObject))
        {
            var callbacks = new LoadAssetCallbacks(
                (path, asset, _, _) => OnLoadAssetSuccess(path, asset), (path, _, error, _) => OnLoadAssetFailure(path, error));
            Resources.LoadAssetAsync(setSpriteObject.CollectionPath, typeof(SpriteCollection), callbacks, setSpriteObject);
        }
    }

    /// <summary>Loads through the resource component's awaitable form, and returns at once.</summary>
    public void SetSpriteAsync(ISetSpriteObject setSpriteObject)
    {
        if (!ServeOrQueue(setSpriteObject))
            LoadAsync(setSpriteObject.CollectionPath).Forget();
    }

    protected override void OnStart() => CreatePool("SpriteCollection");

    protected override void OnShutdown()
    {
        base.OnShutdown();
        m_WaitSetObjects.Clear();
    }

    /// <summary>False when the target is the first to wait, so that the caller must start the load.</summary>
    private bool ServeOrQueue(ISetSpriteObject target)
    {
        var path = target.CollectionPath;
        if (Pool.TrySpawn(path, out var item))
        {
            HandOut(target, item.Collection);
            return true;
        }

        if (m_WaitSetObjects.TryGetValue(path, out var waiting))
        {
            waiting.Add(target);
            return true;
        }

        // The load of an empty name is refused without a callback, so nothing would ever end its list.
        if (path.Length > 0)
            m_WaitSetObjects[path] = [target];
        return false;
    }

    private async Task LoadAsync(string path)
    {
        try
        {
            OnLoadAssetSuccess(path, await Resources.LoadAssetAsync<SpriteCollection>(path));
        }
        catch (Exception exception)
        {
            OnLoadAssetFailure(path, exception.Message);
        }
    }

    private void OnLoadAssetSuccess(string path, object? asset)
    {
        if (GiveBackIfShutDown(path))
            return;

        if (asset is not SpriteCollection collection)
        {
            Resources.UnloadAsset(path);
            OnLoadAssetFailure(path, $"The asset is a {asset?.GetType()}.");
            return;
        }

        Pool.Register(SpriteCollectionItemObject.Create(path, collection, Resources), spawned: false);
        m_WaitSetObjects.Remove(path, out var waiting);
        foreach (var target in waiting ?? [])
        {
            if (Pool.TrySpawn(path, out _))
                HandOut(target, collection);
        }
    }

    private void OnLoadAssetFailure(string path, string errorMessage)
    {
        m_WaitSetObjects.Remove(path);
        Log.Error($"Can not load sprite collection '{path}': {errorMessage}");
    }

    private void HandOut(ISetSpriteObject target, SpriteCollection collection)
    {
        Track(target, collection);
        EngineLog.Guard(() => target.SetSprite(collection.GetSprite(target.SpritePath)));
    }
}
