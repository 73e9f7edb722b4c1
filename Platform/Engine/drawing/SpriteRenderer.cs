namespace Qel.Engine;

/// <summary>Draws a sprite at its own size in world units, with its pivot on the object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    protected override Rect Area
    {
        get
        {
            if (Sprite is null)
                return default;

            var size = Sprite.Rect.Size / Sprite.PixelsPerUnit;
            return new Rect(-Sprite.Pivot * size, size);
        }
    }

    protected internal override void Draw(in Painter painter)
    {
        if (Sprite is not null)
            painter.Image(Sprite.Texture, Sprite.Rect, Area, Color);
    }
}
