using System.Numerics;

namespace Qel.Engine;

/// <summary>Draws on the screen in one object's local space, at the opacity that the object has inherited.</summary>
public readonly struct Painter
{
    private readonly IScreen _screen;
    private readonly Matrix3x2 _toScreen;

    internal Painter(IScreen screen, Matrix3x2 toScreen, float opacity)
    {
        _screen = screen;
        _toScreen = toScreen;
        Opacity = opacity;
    }

    internal float Opacity { get; }

    /// <summary>Stretches <paramref name="source"/>, in the texture's pixels, over <paramref name="area"/>.</summary>
    public void Image(Texture texture, Rect source, Rect area, Color tint)
    {
        if (texture.IsDestroyed || area.Width <= 0 || area.Height <= 0)
            return;

        var placement = new Matrix3x2(area.Width, 0, 0, -area.Height, area.X, area.Y + area.Height) * _toScreen;
        _screen.DrawImage(texture, source, placement, tint with { A = tint.A * Opacity });
    }

    /// <summary>Writes one line that was measured at <paramref name="pixelSize"/>, from the middle of its left edge.</summary>
    internal void Text(Font? font, string line, int pixelSize, float unitsPerPixel, Vector2 start, Color color)
    {
        var placement = new Matrix3x2(unitsPerPixel, 0, 0, -unitsPerPixel, start.X, start.Y) * _toScreen;
        _screen.DrawText(font, line, pixelSize, placement, color with { A = color.A * Opacity });
    }

    internal Painter Enter(Transform child)
    {
        var local = child.LocalToParent;
        var flat = new Matrix3x2(local.M11, local.M12, local.M21, local.M22, local.M41, local.M42);
        return new Painter(_screen, flat * _toScreen, child is CanvasRect rect ? Opacity * rect.Opacity : Opacity);
    }
}
