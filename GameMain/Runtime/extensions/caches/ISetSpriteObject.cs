using Qel.Engine;

namespace GameMain;

/// <summary>A display target of the <see cref="SpriteCollectionComponent"/>.</summary>
public interface ISetSpriteObject : ICacheTarget
{
    /// <summary>The sprite's key inside the collection.</summary>
    string SpritePath { get; }

    /// <summary>The collection's asset name.</summary>
    string CollectionPath { get; }

    /// <summary>Gets null when the collection has no such sprite.</summary>
    void SetSprite(Sprite? sprite);
}
