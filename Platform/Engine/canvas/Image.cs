namespace Qel.Engine;

/// <summary>Fills a canvas node with a sprite or, without one, with its colour. A sprite with a border is nine-sliced.</summary>
public sealed class Image : CanvasGraphic
{
    private static readonly Texture Plain = new(1, 1, [255, 255, 255, 255]) { Name = "Plain" };

    public Sprite? Sprite { get; set; }

    /// <summary>Canvas units for each pixel of the sprite's border.</summary>
    public float BorderScale { get; set; } = 1;

    protected internal override void Draw(in Painter painter)
    {
        if (Color.A <= 0)
            return;

        if (Sprite is null)
            painter.Image(Plain, new Rect(0, 0, 1, 1), Area, Color);
        else if (Sprite.Border == default)
            painter.Image(Sprite.Texture, Sprite.Rect, Area, Color);
        else
            DrawSliced(painter, Sprite, Area);
    }

    private void DrawSliced(in Painter painter, Sprite sprite, Rect area)
    {
        var (source, border) = (sprite.Rect, sprite.Border);

        // Borders that do not fit shrink together, and the middle goes.
        var scaleX = Math.Min(BorderScale, area.Width / Math.Max(border.Left + border.Right, 1));
        var scaleY = Math.Min(BorderScale, area.Height / Math.Max(border.Top + border.Bottom, 1));

        // Both run from the top down: the texture's y points down, the canvas's up.
        ReadOnlySpan<float> sourceX = [source.X, source.X + border.Left, source.Max.X - border.Right, source.Max.X];
        ReadOnlySpan<float> sourceY = [source.Y, source.Y + border.Top, source.Max.Y - border.Bottom, source.Max.Y];
        ReadOnlySpan<float> x = [area.X, area.X + border.Left * scaleX, area.Max.X - border.Right * scaleX, area.Max.X];
        ReadOnlySpan<float> y = [area.Max.Y, area.Max.Y - border.Top * scaleY, area.Y + border.Bottom * scaleY, area.Y];

        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var slice = Between(sourceX[column], sourceY[row], sourceX[column + 1], sourceY[row + 1]);
                painter.Image(sprite.Texture, slice, Between(x[column], y[row + 1], x[column + 1], y[row]), Color);
            }
        }
    }

    private static Rect Between(float minX, float minY, float maxX, float maxY) => new(minX, minY, maxX - minX, maxY - minY);
}
