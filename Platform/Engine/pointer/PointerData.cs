using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// A finger or a mouse button as a <see cref="PointerListener"/> sees it. The same object follows it through a gesture.
/// </summary>
public sealed class PointerData
{
    internal PointerData(int pointerId) => PointerId = pointerId;

    /// <inheritdoc cref="PointerInput.PointerId"/>
    public int PointerId { get; }

    /// <summary>A finger counts as the left button.</summary>
    public PointerButton Button => PointerId switch
    {
        PointerInput.RightMouse => PointerButton.Right,
        PointerInput.MiddleMouse => PointerButton.Middle,
        _ => PointerButton.Left,
    };

    /// <summary>On the screen.</summary>
    public Vector2 Position { get; internal set; } = new(-1);

    public Vector2 PressPosition { get; internal set; }

    internal SceneObject? Pressed { get; set; }

    internal SceneObject? Dragged { get; set; }

    internal bool IsDragging { get; set; }

    internal List<SceneObject> Hovered { get; } = [];
}

/// <summary>The buttons of a mouse.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
