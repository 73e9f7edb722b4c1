/*
 * Stands in for a real screen and keeps images and texts as lists that tests can compare.
 */
using System.Numerics;

namespace Qel.Engine.Tests;

/// <summary>Keeps what the latest picture was made of, in screen pixels.</summary>
public sealed class RecordingScreen : HeadlessScreen
{
    public List<(Rect Source, Rect Place, Color Tint)> Images { get; } = [];

    public List<(string Line, int PixelSize, Vector2 Start)> Texts { get; } = [];

    public override void Clear(Color color)
    {
        // A new picture starts with Clear, so emptying the lists here keeps earlier pictures out.
        Images.Clear();
        Texts.Clear();
    }

    public override void DrawImage(Texture texture, Rect source, in Matrix3x2 placement, Color tint)
    {
        // The unit square's (0, 1) is the bottom left corner. Scaled by (10, -20) and moved by (5,
        // 30), it lands on (5, 10), and (1, 0) on (15, 30), giving a size of 10 by 20.
        var (bottomLeft, topRight) = (Vector2.Transform(Vector2.UnitY, placement), Vector2.Transform(Vector2.UnitX, placement));
        Images.Add((source, new Rect(Vector2.Round(bottomLeft), Vector2.Round(topRight - bottomLeft)), tint));
    }

    public override void DrawText(Font? font, string line, int pixelSize, in Matrix3x2 placement, Color color) =>
        Texts.Add((line, pixelSize, Vector2.Round(placement.Translation)));
}
