using System.Numerics;

namespace Qel.Engine;

/// <summary>A rectangle of a texture.</summary>
public sealed class Sprite(Texture texture) : Asset
{
    public Texture Texture { get; } = texture;

    /// <summary>In the texture's pixels, from its top left corner.</summary>
    public Rect Rect { get; init; } = new(0, 0, texture.Width, texture.Height);

    public Border Border { get; init; }

    /// <summary>
    /// The point that a <see cref="SpriteRenderer"/> puts on its object, from (0, 0) at the bottom left to (1, 1).
    /// </summary>
    public Vector2 Pivot { get; init; } = new(0.5f);

    public float PixelsPerUnit { get; init; } = 100;
}

/// <summary>The pixels along each edge of a sprite that do not stretch.</summary>
public readonly record struct Border(float Left, float Top, float Right, float Bottom);
