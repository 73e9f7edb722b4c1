/*
 * Tests points and rectangles against a disc by comparing squared distances, so no square root is
 * taken. Both tests rely on a cached square that only the Radius setter writes, which is why
 * creating, scaling, copying and recycling all go through that property.
 */
namespace QelLibs;

/// <summary>A circle around its location. A point on the rim is outside, but a rectangle that touches the rim hits.</summary>
public class ShapeCircle : BaseShape
{
    private fix64 _radius;
    private fix64 _raidusSqr;

    public fix64 Radius { get => _radius; set => (_radius, _raidusSqr) = (value, value * value); }

    public static ShapeCircle Create(fix64 radius)
    {
        var circle = QelAllocator.Alloc<ShapeCircle>();
        circle.Radius = radius;
        return circle;
    }

    public override void SetScale(fix64 scale)
    {
        base.SetScale(scale);
        Radius *= scale;
    }

    public override bool TestInShape(fixV2 pos) => fixV2.DistanceSqr(pos, location) < _raidusSqr;

    public override bool TestInShape(fixRect viewRect)
    {
        var (x, y) = (location.x, location.y);
        // These two checks drop a rectangle that lies more than a radius away on either axis.
        // Passing both is not enough near a corner: with radius 5 and a centre 4 beyond the corner
        // on each axis, 32 exceeds 25 and the last test says no.
        if (x < viewRect.xMin - _radius || x > viewRect.xMax + _radius)
            return false;

        if (y < viewRect.yMin - _radius || y > viewRect.yMax + _radius)
            return false;

        // A centre inside the rectangle is its own closest point.
        var closest = new fixV2(
            MathUtils.Clamp(x, viewRect.xMin, viewRect.xMax), MathUtils.Clamp(y, viewRect.yMin, viewRect.yMax));
        return fixV2.DistanceSqr(location, closest) <= _raidusSqr;
    }

    public override BaseShape Clone() => PooledCopy<ShapeCircle>();

    public override void CopyFrom(BaseShape target)
    {
        var circle = (ShapeCircle)target;
        base.CopyFrom(circle);
        circle.Radius = Radius;
    }

    public override void OnPoolRecover()
    {
        base.OnPoolRecover();
        Radius = fix64.Zero;
    }
}
