namespace QelLibs;

/// <summary>
/// An axis-aligned box centred on its location. With <see cref="BaseShape.isSelfOrigin"/>, rectangles are tested against a
/// beam instead: <see cref="width"/> across and <see cref="height"/> along the direction. Points never are.
/// </summary>
public class ShapeRectangle : BaseShape
{
    public fix64 width;
    public fix64 height;

    /// <summary>Kept for the owner; no hit test reads it.</summary>
    public int angle;

    private fixV2 HalfSize => fixV2.FastMul(new fixV2(width, height), fix64.Half);

    public static ShapeRectangle Create(fix64 width, fix64 height)
    {
        var rectangle = QelAllocator.Alloc<ShapeRectangle>();
        rectangle.width = width;
        rectangle.height = height;
        return rectangle;
    }

    public override void SetScale(fix64 scale)
    {
        base.SetScale(scale);
        width *= scale;
        height *= scale;
    }

    /// <summary>A point on an edge is outside.</summary>
    public override bool TestInShape(fixV2 pos)
    {
        var box = CentredBox();
        return box.xMin < pos.x && pos.x < box.xMax && box.yMin < pos.y && pos.y < box.yMax;
    }

    /// <summary>Touching counts.</summary>
    public override bool TestInShape(fixRect viewRect) =>
        isSelfOrigin ? CheckCollision(viewRect) : viewRect.Overlaps(CentredBox());

    /// <summary>Looks for a gap along the beam's own axes only, so a near miss at a corner hits, on every peer alike.</summary>
    public bool CheckCollision(fixRect rect) =>
        OverlapOnAxis(direction, rect, fix64.Zero, height)
        && OverlapOnAxis(MathUtils.Vertical(direction), rect, fix64.FastMul(-width, fix64.Half), HalfSize.x);

    /// <summary>Whether the rectangle, seen from the location and projected on the axis, meets [minA, maxA].</summary>
    public bool OverlapOnAxis(fixV2 axis, fixRect rect, fix64 minA, fix64 maxA)
    {
        ReadOnlySpan<fixV2> corners =
            [rect.position, new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMin), new(rect.xMax, rect.yMax)];

        var (minB, maxB) = (fix64.max_value, fix64.min_value);
        foreach (var corner in corners)
        {
            var projection = fixV2.Dot(corner - location, axis);
            minB = fixed_math.Min(minB, projection);
            maxB = fixed_math.Max(maxB, projection);
        }

        return maxA <= maxB ? minB <= maxA : minA <= maxB;
    }

    public override BaseShape Clone() => PooledCopy<ShapeRectangle>();

    public override void CopyFrom(BaseShape target)
    {
        var rectangle = (ShapeRectangle)target;
        base.CopyFrom(rectangle);
        rectangle.width = width;
        rectangle.height = height;
        rectangle.angle = angle;
    }

    public override void OnPoolRecover()
    {
        base.OnPoolRecover();
        width = fix64.Zero;
        height = fix64.Zero;
        angle = 0;
    }

    public override string ToString() => $"ShapeRectangle::pos:{location},dir:{direction},width:{width},height:{height}";

    private fixRect CentredBox()
    {
        var half = HalfSize;
        return new fixRect { position = location - half, size = half + half };
    }
}
