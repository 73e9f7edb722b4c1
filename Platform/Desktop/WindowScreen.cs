/*
 * Draws the engine's pictures with MonoGame. A picture starts with Clear, which also frees what
 * destroyed textures and fonts left behind, goes on with DrawImage and DrawText, and ends with
 * Present. Both drawing methods feed one QuadBatch, so later calls cover earlier ones; textures
 * come from the TextureCache and glyphs from one Typeface per font. PumpEvents belongs between
 * pictures, as it may change the size on which Width, Height and ToBackBuffer depend.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Qel.Engine;
using Texture = Qel.Engine.Texture;
using Xna = Microsoft.Xna.Framework;

namespace Qel.Desktop;

/// <summary>The engine's screen on the window's back buffer.</summary>
internal sealed class WindowScreen(GraphicsDevice device, WindowEvents events) : IScreen, IDisposable
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    private readonly QuadBatch _quads = new(device);
    private readonly TextureCache _textures = new(device);
    private readonly Dictionary<Font, Typeface> _typefaces = [];

    public int Width => device.PresentationParameters.BackBufferWidth;

    public int Height => device.PresentationParameters.BackBufferHeight;

    public string GraphicsDeviceName => Sdl.GlString(GlRenderer);

    public string GraphicsApiVersion => $"OpenGL {Sdl.GlString(GlVersion)}";

    public string QualityLevelName => "Default";

    /// <summary>From the engine's screen, whose y points up, to the back buffer.</summary>
    private Matrix3x2 ToBackBuffer => new(1, 0, 0, -1, 0, Height);

    public bool PumpEvents()
    {
        var isOpen = events.Pump();

        // The back buffer is the window itself, so the device has only to be told.
        var parameters = device.PresentationParameters;
        (parameters.BackBufferWidth, parameters.BackBufferHeight) = events.Size;
        // Width and Height read the parameters written just above, so this has to follow them.
        device.Viewport = new Viewport(0, 0, Width, Height);

        // Gives the sources of finished sounds back; without it, sound stops after 256 plays.
        Xna.FrameworkDispatcher.Update();
        return isOpen;
    }

    public void Clear(Color color)
    {
        // Comes before any drawing, so that the marks ReleaseUnusedTextures goes by belong to this
        // picture alone.
        _textures.BeginPicture();
        foreach (var (font, typeface) in _typefaces)
        {
            // An overgrown typeface is dropped with all its atlases although its font lives on;
            // TypefaceOf builds a new one from the font's file at the next use.
            if ((font.IsDestroyed || typeface.IsOvergrown) && _typefaces.Remove(font))
                typeface.Dispose();
        }

        device.Clear(new Xna.Color(color.R, color.G, color.B));
    }

    public void DrawImage(Texture texture, Rect source, in Matrix3x2 placement, Color tint)
    {
        var size = new Vector2(texture.Width, texture.Height);
        // The placement comes first, then the flip of y: on a screen 960 high, y = 100 lands at
        // 860.
        _quads.Begin(placement * ToBackBuffer, tint);
        // The rectangle is the unit square, so the placement must carry the size as well as the
        // position. The source becomes fractions of the texture: 64 to 128 of 256 pixels is 0.25
        // to 0.5.
        _quads.Add(_textures.Get(texture), Vector2.Zero, Vector2.One, source.Min / size, source.Max / size);
    }

    public void DrawText(Font? font, string line, int pixelSize, in Matrix3x2 placement, Color color)
    {
        if (font is null)
            return;

        // Glyphs are sharp only when their pixels fall on the screen's.
        var toBackBuffer = placement * ToBackBuffer;
        // Only the offset is rounded; scale and rotation stay as they are.
        toBackBuffer.Translation = Vector2.Round(toBackBuffer.Translation);
        // Has to precede Draw, whose glyph quads take their transform and colour from the batch.
        _quads.Begin(toBackBuffer, color);
        TypefaceOf(font).Draw(_quads, line, pixelSize);
    }

    public float MeasureText(Font? font, ReadOnlySpan<char> line, int pixelSize) =>
        font is null ? 0 : TypefaceOf(font).Measure(line.ToString(), pixelSize);

    public void Present()
    {
        // The last run is still waiting in the batch and would be missing from the picture.
        _quads.Flush();
        device.Present();
    }

    /// <summary>
    /// Call it before Present, while the back buffer still holds the picture; the flush brings in
    /// rectangles not yet drawn.
    /// </summary>
    public Texture ReadPixels()
    {
        _quads.Flush();
        var pixels = new byte[Width * Height * 4];
        device.GetBackBufferData(pixels);
        // Alpha is the fourth byte of each pixel. Blending may leave any value there, so it is set
        // to opaque for the copy.
        for (var alpha = 3; alpha < pixels.Length; alpha += 4)
            pixels[alpha] = byte.MaxValue;

        return new Texture(Width, Height, pixels);
    }

    public void ReleaseUnusedTextures() => _textures.ReleaseUnused();

    /// <summary>
    /// Frees what was made here; the graphics device belongs to the Game, which DesktopHost
    /// disposes afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var typeface in _typefaces.Values)
            typeface.Dispose();

        _textures.Dispose();
        _quads.Dispose();
    }

    /// <summary>
    /// Measuring may come before drawing, so either can be what creates the typeface.
    /// </summary>
    private Typeface TypefaceOf(Font font) =>
        _typefaces.TryGetValue(font, out var typeface) ? typeface : _typefaces[font] = new Typeface(font.File);
}
