using System.Numerics;

namespace Qel.Engine;

/// <summary>A screen with a size and no pixels: layout and hit tests work as in a window.</summary>
public class HeadlessScreen : IScreen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string GraphicsDeviceName => "none";

    public string GraphicsApiVersion => "headless";

    public string QualityLevelName => "none";

    public bool PumpEvents() => true;

    public virtual void Clear(Color color) { }

    public virtual void DrawImage(Texture texture, Rect source, in Matrix3x2 placement, Color tint) { }

    public virtual void DrawText(Font? font, string line, int pixelSize, in Matrix3x2 placement, Color color) { }

    /// <summary>An estimate: half an em for an ASCII character, a whole one for any other.</summary>
    public float MeasureText(Font? font, ReadOnlySpan<char> line, int pixelSize)
    {
        var ems = 0f;
        foreach (var character in line)
            ems += char.IsAscii(character) ? 0.5f : 1;

        return ems * pixelSize;
    }

    public void Present() { }

    public Texture? ReadPixels() => null;

    public void ReleaseUnusedTextures() { }
}
