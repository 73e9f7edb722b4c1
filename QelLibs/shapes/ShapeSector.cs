namespace QelLibs;

/// <summary>A slice of a circle that opens from its location along its direction. The rim is inside.</summary>
public class ShapeSector : BaseShape
{
    private fix64 _angleRange;
    private fix64 _cosLimit = fix64.One;
    private fix64 _radius;
    private fix64 _raidusSqr;

    /// <summary>Half the opening, in degrees. Setting it needs the trigonometric tables.</summary>
    public fix64 angleRange
    {
        get => _angleRange;
        set => (_angleRange, _cosLimit) = (value, fix64.Cos(fix64.FastMul(value, fix64.Deg2Rad)));
    }

    /// <summary>How far the sector's axis is turned away from the direction, in degrees.</summary>
    public fix64 startAngleRange { get; set; }

    public fix64 Radius { get => _radius; set => (_radius, _raidusSqr) = (value, value * value); }

    public override void SetScale(fix64 scale)
    {
        base.SetScale(scale);
        Radius *= scale;
    }

    /// <summary>Takes a vector from the sector's location. A zero vector counts as pointing along +x.</summary>
    public bool IsOutsideAngle(fixV2 target)
    {
        var axis = startAngleRange == fix64.Zero ? direction : MathUtils.RotateDir(direction, startAngleRange);
        return MathUtils.NormalizedDot(axis, target) < _cosLimit;
    }

    public override bool TestInShape(fixV2 position) => Reaches(position, _raidusSqr);

    /// <summary>A coarse test: the rectangle's centre against a sector lengthened by the rectangle's half size.</summary>
    public override bool TestInShape(fixRect viewRect)
    {
        var half = viewRect.HalfSize;
        return Reaches(viewRect.center, (_radius + half.x) * (_radius + half.y));
    }

    public override BaseShape Clone() => PooledCopy<ShapeSector>();

    public override void CopyFrom(BaseShape target)
    {
        var sector = (ShapeSector)target;
        base.CopyFrom(sector);
        sector.Radius = Radius;
        sector.angleRange = angleRange;
        sector.startAngleRange = startAngleRange;
    }

    public override void OnPoolRecover()
    {
        base.OnPoolRecover();
        _angleRange = fix64.Zero;
        _cosLimit = fix64.One;
        startAngleRange = fix64.Zero;
        Radius = fix64.Zero;
    }

    private bool Reaches(fixV2 point, fix64 rangeSqr) =>
        fixV2.DistanceSqr(location, point) <= rangeSqr && !IsOutsideAngle(point - location);
}
