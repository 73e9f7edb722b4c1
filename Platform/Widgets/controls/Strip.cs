using Qel.Engine;

namespace Qel.Widgets;

/// <summary>An "image" repeated from side to side at the strip's height, so that scenery fills a screen of any width.</summary>
public sealed class Strip : Widget
{
    private PackageItem? _item;

    public Strip() => Node.Add(new Tiles(this));

    /// <summary>How far the pattern has moved to the left, in tiles. At 0, a tile's middle is on the strip's.</summary>
    public float Scroll { get; set; }

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        _item = data.Item("image")?.OnBranch;
    }

    private sealed class Tiles(Strip strip) : CanvasGraphic
    {
        protected override void Draw(in Painter painter)
        {
            var area = Area;
            if (strip._item?.Sprite is not { Rect: var source } sprite || area.Height < 1)
                return;

            var unitsPerPixel = area.Height / source.Height;
            var tileWidth = source.Width * unitsPerPixel;
            var lead = 0.5f + strip.Scroll - area.Width / 2 / tileWidth;
            for (var x = area.X - (lead - MathF.Floor(lead)) * tileWidth; x < area.Max.X; x += tileWidth)
            {
                var left = Math.Max(x, area.X);
                var width = Math.Min(x + tileWidth, area.Max.X) - left;
                var part = source with { X = source.X + (left - x) / unitsPerPixel, Width = width / unitsPerPixel };
                painter.Image(sprite.Texture, part, area with { X = left, Width = width }, Color);
            }
        }
    }
}
