/*
 * Pairs a loaded collection with the component that must take it back, so that the cache's pool
 * can unload it through Release without knowing where it came from.
 */
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>A pooled sprite collection, which goes back to the resource component when it expires.</summary>
public sealed class SpriteCollectionItemObject : PoolObject
{
    private ResourceComponent? m_ResourceComponent;

    public SpriteCollection Collection => (SpriteCollection)Target!;

    public static SpriteCollectionItemObject Create(
        string collectionPath, SpriteCollection target, ResourceComponent resourceComponent)
    {
        var item = ReferencePool.Take<SpriteCollectionItemObject>();
        item.Initialize(collectionPath, target);
        item.m_ResourceComponent = resourceComponent;
        return item;
    }

    protected override void Release()
    {
        // A collection that the engine has already destroyed is not handed back.
        if (!Collection.IsDestroyed)
            m_ResourceComponent?.UnloadAsset(Collection);
        // Drops the link so that the released item does not hold on to the component.
        m_ResourceComponent = null;
    }
}
