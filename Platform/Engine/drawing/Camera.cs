using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// Looks straight at the objects that are on no canvas, and draws them behind every canvas. The newest one counts.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The solid colour that each frame begins with.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>How much of the world the screen's height shows.</summary>
    public float HeightUnits { get; set; } = 10;

    internal Matrix3x2 WorldToScreen(IScreen screen) =>
        Matrix3x2.CreateTranslation(-Transform.Position.AsVector2())
        * Matrix3x2.CreateScale(screen.Height / HeightUnits)
        * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
}
