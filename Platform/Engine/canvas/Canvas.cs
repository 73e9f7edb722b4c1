using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// The top of a tree of canvas nodes, laid over the whole screen. Its object needs a <see cref="CanvasRect"/>, which the
/// canvas keeps at the screen's size, and must not be moved by a parent.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher canvases draw over lower ones and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Without one, a canvas unit is a screen pixel.</summary>
    public CanvasScaler? Scaler { get; init; }

    public float PixelsPerUnit { get; private set; } = 1;

    /// <summary>The canvas that an object is on, or null.</summary>
    public static Canvas? Above(SceneObject? node) => node is null ? null : node.Find<Canvas>() ?? Above(node.Parent);

    internal void FitToScreen()
    {
        if (Transform is not CanvasRect rect)
            return;

        var screen = Vector2.Max(new Vector2(Application.Screen.Width, Application.Screen.Height), Vector2.One);
        PixelsPerUnit = Scaler?.ScaleFor(screen) ?? 1;
        rect.LocalScale = new Vector3(PixelsPerUnit);
        rect.Size = screen / PixelsPerUnit;
        rect.LocalPosition = new Vector3(rect.Pivot * screen, 0);
    }

    protected override void OnCreate() => FitToScreen();
}

/// <summary>Scales a canvas that was designed for one screen size to any other.</summary>
/// <param name="Match">
/// 0 keeps the reference width, 1 the reference height, and values between blend the two. Null keeps all of the
/// reference size on the screen and lets the canvas grow along the other side.
/// </param>
public sealed record CanvasScaler(Vector2 ReferenceSize, float? Match = null)
{
    public float ScaleFor(Vector2 screenSize)
    {
        var ratio = screenSize / ReferenceSize;
        return Match is { } match ? MathF.Pow(ratio.X, 1 - match) * MathF.Pow(ratio.Y, match) : Math.Min(ratio.X, ratio.Y);
    }
}
