using System.Numerics;

namespace QelLibs;

/// <summary>Deterministic geometry for the shapes and the gameplay. Angles are in degrees unless stated.</summary>
public static class MathUtils
{
    public static fix64 Clamp(fix64 value, fix64 min, fix64 max) => fixed_math.Clamp(value, min, max);

    /// <summary>Wraps at 32 bits. A negative exponent counts as zero.</summary>
    public static int Pow(int x, int y)
    {
        var power = 1;
        for (; y > 0; y >>= 1, x *= x)
        {
            if (int.IsOddInteger(y))
                power *= x;
        }

        return power;
    }

    /// <summary>The magnitude of the raw value, exact also for the smallest one.</summary>
    public static ulong AbsRaw(fix64 value) => (ulong)fix64.FastAbs(value).RawValue;

    /// <summary>The distance along one axis.</summary>
    public static fix64 GetLineDistance(fixV2 self, fixV2 target, bool axisX) =>
        fix64.Abs(axisX ? self.x - target.x : self.y - target.y);

    public static fixV2 Angle2Vector(fix64 angle)
    {
        var radians = fix64.FastMul(fix64.Deg2Rad, angle);
        return new fixV2(fix64.FastCos(radians), fix64.FastSin(radians));
    }

    /// <summary>The angle of a direction in [0, 360), to within 0.3 degrees.</summary>
    public static fix64 Vector2ToAngle(fixV2 direction)
    {
        var angle = FastAtan2(direction.y, direction.x) * fix64.Rad2Deg;
        return angle < fix64.Zero ? angle + fix64.Deg360 : angle;
    }

    /// <summary>The direction turned by +90 degrees.</summary>
    public static fixV2 Vertical(fixV2 dir) => new(-dir.y, dir.x);

    /// <summary>Rotates and then normalises.</summary>
    public static fixV2 RotateDir(fixV2 dir, fix64 angle) => RotateZ(dir, angle).normalized;

    public static fixV2 RotateZ(fixV2 vector, fix64 degrees)
    {
        var turn = Angle2Vector(degrees);
        return new fixV2(vector.x * turn.x - vector.y * turn.y, vector.x * turn.y + vector.y * turn.x);
    }

    public static fix64 NormalizedDot(fixV2 a, fixV2 b) => fixV2.Dot(a.normalized, b.normalized);

    /// <summary>In radians. Above the diagonals it rounds differently from <see cref="fix64.Atan2"/>.</summary>
    public static fix64 FastAtan2(fix64 y, fix64 x)
    {
        if (fix64.IsZero(x) || fix64.IsZero(y))
            return fix64.Atan2(y, x);

        if (AbsRaw(y) >= AbsRaw(x))
            return (y > fix64.Zero ? fix64.PiOver2 : -fix64.PiOver2) - fix64.ApproximateAtan(x / y);

        var angle = fix64.ApproximateAtan(y / x);
        return x > fix64.Zero ? angle : angle + (y < fix64.Zero ? -fix64.Pi : fix64.Pi);
    }

    /// <summary>The floor of the exact sum of squares, saturated at <see cref="fix64.MaxValue"/>.</summary>
    public static fix64 SafeSqrMagnitude(fix64 x, fix64 y)
    {
        var sum = (SquareRaw(x) + SquareRaw(y)) >> fix64.FRACTIONAL_PLACES;
        return sum >= fix64.MAX_VALUE ? fix64.MaxValue : fix64.FromRaw((long)sum);
    }

    public static fix64 SafeSqrMagnitude(fixV2 value) => SafeSqrMagnitude(value.x, value.y);

    public static fix64 SafeDistanceSqr(fixV2 a, fixV2 b) => SafeSqrMagnitude(a - b);

    public static bool IsZero(fixV2 value) => IsZero(value, fix64.EN7);

    /// <summary>Whether both components are within <paramref name="epsilon"/> of zero.</summary>
    public static bool IsZero(fixV2 value, fix64 epsilon) =>
        epsilon >= fix64.Zero && Math.Max(AbsRaw(value.x), AbsRaw(value.y)) <= AbsRaw(epsilon);

    /// <inheritdoc cref="DistanceLessThanApprox"/>
    public static bool DistanceLessThan(fixV2 a, fixV2 b, fix64 distance) => DistanceLessThan(a - b, distance);

    /// <inheritdoc cref="DistanceLessThanApprox"/>
    public static bool DistanceLessThan(fixV2 v, fix64 distance) => DistanceLessThanApprox(v.x, v.y, distance);

    /// <summary>
    /// Takes the longer side plus half the shorter for the length, which is up to 12 percent too much and never too little.
    /// Despite the name, the limit itself passes.
    /// </summary>
    public static bool DistanceLessThanApprox(fix64 x, fix64 y, fix64 distance)
    {
        var (sideX, sideY) = (AbsRaw(x), AbsRaw(y));
        return distance >= fix64.Zero && Math.Max(sideX, sideY) + (Math.Min(sideX, sideY) >> 1) <= AbsRaw(distance);
    }

    /// <summary>Rounds down to a whole number of <see cref="fix64.EN2"/> steps.</summary>
    public static fix64 FloorToTwoDecimal(fix64 value) => fix64.FastMul(fix64.Floor(value / fix64.EN2), fix64.EN2);

    /// <summary>A unit vector. Makes exactly two draws from <see cref="GameRandom"/>, x first.</summary>
    public static fixV2 GetRandomDir() => new fixV2(GameRandom.Random(-100, 100), GameRandom.Random(-100, 100)).normalized;

    /// <summary>The leading group of up to four digits, with the sign, and its power of 10000.</summary>
    public static (int Mantissa, int Power) FastBigIntToTwoInt(BigInteger value)
    {
        var power = 0;
        for (; BigInteger.Abs(value) >= CompressedFixedValue.TEN_THOUSAND; power++)
            value /= CompressedFixedValue.TEN_THOUSAND;

        return ((int)value, power);
    }

    private static UInt128 SquareRaw(fix64 value)
    {
        fix64.MultiplyWide(AbsRaw(value), AbsRaw(value), out var hi, out var lo);
        return new UInt128(hi, lo);
    }
}
