using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>A pooled texture. When it expires it is destroyed, or given back to the resource component that loaded it.</summary>
public sealed class TextureItemObject : PoolObject
{
    private TextureLoad m_TextureLoad;
    private ResourceComponent? m_ResourceComponent;

    public Texture Texture => (Texture)Target!;

    public static TextureItemObject Create(
        string collectionPath, Texture? target, TextureLoad textureLoad, ResourceComponent? resourceComponent)
    {
        var item = ReferencePool.Take<TextureItemObject>();
        item.Initialize(collectionPath, target);
        (item.m_TextureLoad, item.m_ResourceComponent) = (textureLoad, resourceComponent);
        return item;
    }

    protected override void Release()
    {
        if (m_TextureLoad != TextureLoad.FromResource)
            Texture.Destroy();
        else if (!Texture.IsDestroyed)
            m_ResourceComponent?.UnloadAsset(Texture);
        m_ResourceComponent = null;
    }
}
