using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// The transform of a canvas node: a rectangle hung on two anchors in its parent's rectangle. Anchors and the pivot are
/// fractions, from (0, 0) at the bottom left to (1, 1) at the top right. Anchors that lie apart make it stretch.
/// </summary>
public sealed class CanvasRect : Transform
{
    private float _depth;

    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set => AnchorMin = AnchorMax = value;
    }

    /// <summary>The point that is positioned, and about which the node turns and scales.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>The pivot's distance from its anchor.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>How much larger the rectangle is than the space between its anchors.</summary>
    public Vector2 ExtraSize { get; set; }

    public Vector2 Size
    {
        get => AnchorSpan + ExtraSize;
        set => ExtraSize = value - AnchorSpan;
    }

    /// <summary>Multiplies the opacity of this node and of all below it.</summary>
    public float Opacity { get; set; } = 1;

    /// <summary>When false, the pointer passes through this node and all below it.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>The rectangle in the node's own space, whose origin is the pivot.</summary>
    public Rect Area
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot * size, size);
        }
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorPoint + Offset, _depth);
        set => (Offset, _depth) = (value.AsVector2() - AnchorPoint, value.Z);
    }

    private Rect ParentArea => Parent is CanvasRect parent ? parent.Area : default;

    private Vector2 AnchorSpan => AnchorMin == AnchorMax ? Vector2.Zero : (AnchorMax - AnchorMin) * ParentArea.Size;

    private Vector2 AnchorPoint
    {
        get
        {
            var area = ParentArea;
            return area.Min + Vector2.Lerp(AnchorMin, AnchorMax, Pivot) * area.Size;
        }
    }

    /// <summary>A rectangle that covers its parent's.</summary>
    public static CanvasRect Stretched() => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };

    public bool ContainsScreenPoint(Vector2 point) => Area.Contains(ToLocal(new Vector3(point, 0)).AsVector2());
}
