using System.Numerics;

namespace Qel.Engine;

/// <summary>One thing that a mouse or a finger did, at a screen point.</summary>
/// <param name="PointerId">0 and up for fingers; for the mouse, one of the constants here.</param>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position, int PointerId = PointerInput.LeftMouse)
{
    public const int LeftMouse = -1;
    public const int RightMouse = -2;
    public const int MiddleMouse = -3;
}

/// <summary>The kinds of <see cref="PointerInput"/>.</summary>
public enum PointerAction
{
    Move,
    Down,
    Up,
}
