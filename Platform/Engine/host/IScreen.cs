using System.Numerics;

namespace Qel.Engine;

/// <summary>What the engine draws on. Screen points are pixels from the bottom left corner, with y pointing up.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    string GraphicsDeviceName { get; }

    string GraphicsApiVersion { get; }

    string QualityLevelName { get; }

    /// <summary>Takes in resizing and input. False once the user has closed the screen.</summary>
    bool PumpEvents();

    /// <summary>Begins a picture.</summary>
    void Clear(Color color);

    /// <param name="source">Pixels of the texture, from its top left corner.</param>
    /// <param name="placement">Takes the source's top left corner, (0, 0), and its bottom right, (1, 1), to the screen.</param>
    void DrawImage(Texture texture, Rect source, in Matrix3x2 placement, Color tint);

    /// <param name="placement">Takes the line's own pixels (from the middle of its left edge, y down) to the screen.</param>
    void DrawText(Font? font, string line, int pixelSize, in Matrix3x2 placement, Color color);

    /// <summary>The width in pixels of one line whose em is <paramref name="pixelSize"/> high.</summary>
    float MeasureText(Font? font, ReadOnlySpan<char> line, int pixelSize);

    /// <summary>Shows the picture.</summary>
    void Present();

    /// <summary>The picture drawn since <see cref="Clear"/>, or null when this screen keeps no pixels.</summary>
    Texture? ReadPixels();

    /// <summary>Lets go of every texture that the latest picture did not use.</summary>
    void ReleaseUnusedTextures();
}
