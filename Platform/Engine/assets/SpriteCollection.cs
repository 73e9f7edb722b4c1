namespace Qel.Engine;

/// <summary>Sprites by path, loaded and released together.</summary>
public sealed class SpriteCollection(StringSpriteDictionary sprites) : Asset
{
    private readonly StringSpriteDictionary m_Sprites = sprites;

    public Sprite? GetSprite(string path) => m_Sprites.GetValueOrDefault(path);

    public StringSpriteDictionary GetSprites() => m_Sprites;
}

/// <summary>The table of a <see cref="SpriteCollection"/>.</summary>
public sealed class StringSpriteDictionary : Dictionary<string, Sprite>;
