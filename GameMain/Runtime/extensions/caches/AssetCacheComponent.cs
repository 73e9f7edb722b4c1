using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>What the caches share: a pool of assets by path, and a regular check for targets that are done with theirs.</summary>
public abstract class AssetCacheComponent<TItem> : FrameworkComponent where TItem : PoolObject
{
    private readonly List<(ICacheTarget Target, EngineObject Asset)> _handedOut = [];
    private float m_CheckCanReleaseTime;

    /// <summary>Seconds between the release checks.</summary>
    public float m_CheckCanReleaseInterval { get; set; } = 30;

    /// <summary>Seconds between the pool's searches for expired assets.</summary>
    public float m_AutoReleaseInterval { get; set; } = 60;

    /// <summary>Exists once the component has started.</summary>
    private protected MultiSpawnPool<TItem> Pool { get; private set; } = null!;

    /// <summary>Takes back the assets of the targets that no longer need them. The pool lets unused assets expire.</summary>
    public void ReleaseUnused()
    {
        m_CheckCanReleaseTime = 0;

        // A copy is walked, since a target's callbacks may ask the cache for more.
        foreach (var entry in _handedOut.ToList().Where(entry => entry.Target.IsCanRelease()))
        {
            _handedOut.Remove(entry);
            Pool.Unspawn(entry.Asset);
            ReferencePool.Return(entry.Target);
        }
    }

    protected override void OnUpdate()
    {
        m_CheckCanReleaseTime += EngineTime.UnscaledDeltaSeconds;
        if (m_CheckCanReleaseTime >= m_CheckCanReleaseInterval)
            ReleaseUnused();
    }

    protected override void OnShutdown() => _handedOut.Clear();

    /// <summary>
    /// After the shut-down nobody would show a late asset or give it back, so the load's reference goes back to the
    /// resources at once, by its location: a result without an asset holds one all the same. True when that happened.
    /// </summary>
    private protected bool GiveBackIfShutDown(string location)
    {
        if (!IsShutDown)
            return false;

        ComponentRegistry.Get<ResourceComponent>()?.UnloadAsset(location);
        return true;
    }

    private protected void CreatePool(string name) => Pool = ComponentRegistry.Require<ObjectPoolComponent>()
        .CreateMultiSpawnPool<TItem>(name, m_AutoReleaseInterval, capacity: 16, expirySeconds: 60, priority: 0);

    /// <summary>Notes a target that has been counted as a user of the asset.</summary>
    private protected void Track(ICacheTarget target, EngineObject asset) => _handedOut.Add((target, asset));
}
