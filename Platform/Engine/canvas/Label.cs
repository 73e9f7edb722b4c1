using System.Numerics;

namespace Qel.Engine;

/// <summary>Text in a canvas node. It is laid out at the screen's own resolution, so it stays sharp at any window size.</summary>
public sealed class Label : CanvasGraphic
{
    // A label that was given the width of its own text must not wrap because units and pixels round differently.
    private const float SlackPixels = 0.01f;

    private readonly List<TextLine> _lines = [];
    private Layout _layout;

    public string Text { get; set; } = "";

    /// <summary>Null is <see cref="Engine.Font.Builtin"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>The height of the em, in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    /// <summary>From one line to the next, in ems.</summary>
    public float LineHeight { get; set; } = 1.35f;

    /// <summary>Where the text sits in the rectangle, from (0, 0) at the bottom left to (1, 1) at the top right.</summary>
    public Vector2 Alignment { get; set; } = new(0.5f);

    /// <summary>Whether lines break at the rectangle's width. They always break at a line feed.</summary>
    public bool Wraps { get; set; } = true;

    /// <summary>The room that the text takes at the rectangle's present width.</summary>
    public Vector2 TextSize
    {
        get
        {
            Refresh();
            var widthPixels = 0f;
            foreach (var line in _lines)
                widthPixels = Math.Max(widthPixels, line.WidthPixels);

            return new Vector2(widthPixels * _layout.UnitsPerPixel, _lines.Count * LineHeight * FontSize);
        }
    }

    protected internal override void Draw(in Painter painter)
    {
        Refresh();
        var area = Area;
        var step = LineHeight * FontSize;
        var y = area.Y + (area.Height - _lines.Count * step) * Alignment.Y + (_lines.Count - 0.5f) * step;
        foreach (var line in _lines)
        {
            var x = area.X + (area.Width - line.WidthPixels * _layout.UnitsPerPixel) * Alignment.X;
            painter.Text(_layout.Font, line.Text, _layout.PixelSize, _layout.UnitsPerPixel, new Vector2(x, y), Color);
            y -= step;
        }
    }

    private void Refresh()
    {
        var pixelsPerUnit = Canvas.Above(Object)?.PixelsPerUnit ?? 1;
        var pixelSize = Math.Max(1, (int)MathF.Round(FontSize * pixelsPerUnit));
        var widthPixels = Wraps ? Area.Width * pixelsPerUnit + SlackPixels : float.PositiveInfinity;
        var layout = new Layout(Text, Font ?? Font.Builtin, pixelSize, 1 / pixelsPerUnit, widthPixels);
        if (layout == _layout)
            return;

        _layout = layout;
        _lines.Clear();
        new LineBreaker(Application.Screen, layout.Font, pixelSize, widthPixels).Break(Text, _lines);
    }

    private readonly record struct Layout(string Text, Font? Font, int PixelSize, float UnitsPerPixel, float WidthPixels);
}
