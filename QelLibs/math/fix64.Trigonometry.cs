using System.Runtime.CompilerServices;

public readonly partial struct fix64
{
    /// <summary>The 0.28 of the approximation atan(z) = z / (1 + 0.28 z^2): 28 times <see cref="EN2"/>.</summary>
    internal static fix64 AtanCoefficient => FromRaw(1202590844);

    /// <summary>The table entry nearest to the angle in radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 Sin(fix64 x)
    {
        var angle = ClampSinValue(x.RawValue, out var flipHorizontal, out var flipVertical);
        return ReadSine(Round(TablePosition(angle)).AsInt(), flipHorizontal, flipVertical);
    }

    public static fix64 Cos(fix64 x) => Sin(QuarterTurnAhead(x));

    /// <summary>Finds the table entry with a shift, and so may be up to two entries away from <see cref="Sin"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 FastSin(fix64 x)
    {
        var angle = ClampSinValue(x.RawValue, out var flipHorizontal, out var flipVertical);
        return ReadSine(Math.Min((int)(angle >> 15), LUT_SIZE - 1), flipHorizontal, flipVertical);
    }

    public static fix64 FastCos(fix64 x) => FastSin(QuarterTurnAhead(x));

    /// <summary>Interpolates between the two table entries around the angle in radians.</summary>
    public static fix64 Tan(fix64 x)
    {
        var table = TanLut;
        var reduced = x.RawValue % PI;
        var angle = Math.Abs(reduced);
        var mirrored = angle > PI_OVER_2;

        var position = TablePosition(mirrored ? PI - angle : angle);
        var nearest = Round(position);
        var offset = position - nearest;
        var entry = FromRaw(table[nearest.AsInt()]);
        var neighbour = FromRaw(table[nearest.AsInt() + Sign(offset)]);

        var tangent = entry + FastMul(offset, FastAbs(entry - neighbour));
        return (reduced < 0) != mirrored ? -tangent : tangent;
    }

    /// <summary>Reduces a raw angle to [0, pi/2), and says how to mirror the quarter wave for the quadrant it was in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ClampSinValue(long angle, out bool flipHorizontal, out bool flipVertical)
    {
        // A full turn is one raw unit more than four quadrants, so there is a sliver of a fifth.
        var turn = (ulong)(angle % PI_TIMES_2 + ((angle >> 63) & PI_TIMES_2));
        var quadrant = turn / PI_OVER_2;
        flipHorizontal = (quadrant & 1) != 0;
        flipVertical = quadrant >= 2;
        return (long)(turn - quadrant * PI_OVER_2);
    }

    /// <summary>The arctangent by Euler's series, good to about eight digits.</summary>
    public static fix64 Atan(fix64 z)
    {
        if (z < Zero)
            return -Atan(-z);

        return z > One ? PiOver2 - AtanSeries(One / z) : AtanSeries(z);
    }

    /// <summary>The angle of (x, y), to within 0.005 radians. Coordinates that are <see cref="IsZero"/> count as zero.</summary>
    public static fix64 Atan2(fix64 y, fix64 x)
    {
        if (IsZero(y))
            y = Zero;

        if (IsZero(x))
            return FromRaw(Sign(y) * PI_OVER_2);

        var z = y / x;
        if (Abs(z) < One)
            return x > Zero ? ApproximateAtan(z) : ApproximateAtan(z) + (y < Zero ? -Pi : Pi);

        // The denominator wraps only on slopes so steep that the direction is as good as vertical.
        var denominator = z * z + AtanCoefficient;
        var angle = denominator < Zero ? PiOver2 : PiOver2 - z / denominator;
        return y < Zero ? angle - Pi : angle;
    }

    /// <summary>Clamps its argument to [-1, 1].</summary>
    public static fix64 Acos(fix64 x)
    {
        if (x == Zero)
            return PiOver2;

        x = FromRaw(Math.Clamp(x.RawValue, -ONE, ONE));
        var angle = Atan(PreciseSqrt(One - x * x) / x);
        return x < Zero ? angle + Pi : angle;
    }

    /// <summary>Clamps its argument to [-1, 1].</summary>
    public static fix64 Asin(fix64 value) => PiOver2 - Acos(value);

    /// <summary>The rational approximation of the arctangent, for |z| up to 1.</summary>
    internal static fix64 ApproximateAtan(fix64 z) => z / (One + FastMul(AtanCoefficient, z) * z);

    private static fix64 AtanSeries(fix64 z)
    {
        const int maxTerms = 28;

        var square = z * z;
        var squarePlusOne = square + One;
        var dividendStep = square * Two;
        var divisorStep = squarePlusOne * Two;
        var dividend = dividendStep;
        var divisor = squarePlusOne * Three;
        var term = One;
        var sum = One;
        for (var i = 0; i < maxTerms && term != Zero; i++)
        {
            term *= dividend / divisor;
            sum += term;
            dividend += dividendStep;
            divisor += divisorStep;
        }

        return sum * z / squarePlusOne;
    }

    /// <summary>A positive angle goes three quarters back instead, so that the sum never wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static fix64 QuarterTurnAhead(fix64 x) => FromRaw(x.RawValue + PI_OVER_2 - (x.RawValue > 0 ? 1 : 0) * (2 * PI));

    /// <summary>A raw angle of the first quadrant times <see cref="LutInterval"/>, in two 64-bit products.</summary>
    private static fix64 TablePosition(long angle) =>
        FromRaw(angle * (LUT_INTERVAL >> 32) + ((angle * (LUT_INTERVAL & (ONE - 1))) >> 32));

    /// <summary>Mirrors with masks: a branch on the quadrant is often mispredicted, which costs more than the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static fix64 ReadSine(int index, bool flipHorizontal, bool flipVertical)
    {
        var mirrorMask = -(flipHorizontal ? 1 : 0);
        long signMask = -(flipVertical ? 1 : 0);
        var entry = SinLut[(index ^ mirrorMask) + (LUT_SIZE & mirrorMask)];
        return FromRaw((entry ^ signMask) - signMask);
    }
}
