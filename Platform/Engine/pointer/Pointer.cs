using System.Numerics;

namespace Qel.Engine;

/// <summary>The mouse and the fingers as they stand in this frame, for code that polls.</summary>
public static class Pointer
{
    public static Vector2 MousePosition => FrameLoop.Current.Pointer.MousePosition;

    /// <summary>Where the left button went down in this frame, even if it is up again already.</summary>
    public static Vector2? MousePressedAt => FrameLoop.Current.Pointer.MousePressedAt;

    /// <summary>The fingers on the screen, with those lifted in this frame.</summary>
    public static IReadOnlyList<Touch> Touches => FrameLoop.Current.Pointer.Touches;
}

/// <summary>A finger on the screen. It may both begin and end in one frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, bool HasJustBegun, bool HasEnded);
