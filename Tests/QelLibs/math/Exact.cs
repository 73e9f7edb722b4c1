/*
 * Recomputes fixed-point arithmetic on raw longs with 32 fractional bits. Products and quotients
 * go through BigInteger and are then brought back to 64 bits, and the higher functions are built
 * from Mul, FastMul, Div and Sqrt. Each intermediate rounding is part of the expected bits, so an
 * algebraically equal rewrite can still change a result.
 */
using System.Numerics;

namespace QelLibs.Tests;

/// <summary>
/// What peers compute, step by step on raw values and unbounded integers, with no shortcut. It calls nothing of the
/// library but its constants and its two loaded tables, so the library can be made faster and still be held to these bits.
/// </summary>
public static class Exact
{
    public const long One = fix64.ONE;
    /// <summary>
    /// One below the limit that Clamp saturates to. Div and Neg return this one on overflow, and
    /// Mul returns long.MaxValue.
    /// </summary>
    public const long MaxValue = long.MaxValue - 1;

    private const long Pi = fix64.PI;
    private const long PiOver2 = fix64.PI_OVER_2;
    /// <summary>
    /// Scales an angle to a table position: a quarter turn lands on entry 205,886, the last one.
    /// </summary>
    private const long LutInterval = 562946081331096;
    private const long Coefficient = 28 * 42949673;
    private const int LastEntry = 205886;

    public static long Clamp(BigInteger value) => long.CreateSaturating(value);

    public static long Neg(long x) => x == long.MinValue ? MaxValue : -x;

    public static long Abs(long x) => x < 0 ? Neg(x) : x;

    /// <summary>
    /// The shift rounds towards negative infinity, so a raw product of -1 gives -1 and not 0.
    /// </summary>
    public static long Mul(long x, long y) => Clamp(((BigInteger)x * y) >> 32);

    /// <summary>
    /// Keeps the low 64 bits, so overflow wraps here where Mul saturates.
    /// </summary>
    public static long FastMul(long x, long y) => long.CreateTruncating(((BigInteger)x * y) >> 32);

    public static long Div(long x, long y)
    {
        if (y == 0)
            return MaxValue;

        // Adding half the divisor rounds the magnitude to nearest with halves up. The sign is
        // applied afterwards, so x and -x give mirrored results.
        var magnitude = (2 * BigInteger.Abs(x) * One + BigInteger.Abs(y)) / (2 * BigInteger.Abs(y));
        return (magnitude > long.MaxValue ? MaxValue : (long)magnitude) * ((x < 0) == (y < 0) ? 1 : -1);
    }

    public static long Floor(long x) => x >> 32 << 32;

    /// <summary>
    /// Halves go to the even neighbour: 0.5 becomes 0, while 1.5 and 2.5 both become 2.
    /// </summary>
    public static long Round(long x) => (x - Floor(x)) switch
    {
        < One / 2 => Floor(x),
        One / 2 when (x >> 32) % 2 == 0 => Floor(x),
        _ => Floor(x) + One,
    };

    public static long Sqrt(long x)
    {
        if (x <= 0)
            return 0;

        var zeroes = (int)long.LeadingZeroCount(x);
        // The shift is even so that its root is a whole shift, undone at the end. For 4.0, raw
        // 2^34 with 29 leading zeros, it is 28, the entry for 64 gives 2^31, and shifting that
        // left by 2 gives 2^33, which is 2.0.
        var top = (long)(((BigInteger)x << (zeroes / 2 * 2)) >> 32);
        var (below, above) = (RootEntry(top >> 24), RootEntry((top >> 24) + 1));
        var root = below + (((above - below) * ((top >> 8) & 0xFFFF)) >> 16);
        return zeroes >= 32 ? root >> (zeroes / 2 - 16) : root << (16 - zeroes / 2);

        static long RootEntry(long argument) => (long)Math.Round(Math.Sqrt(argument) * (1 << 28));
    }

    public static long Sin(long x, bool fast)
    {
        var turn = x % fix64.PI_TIMES_2 + (x < 0 ? fix64.PI_TIMES_2 : 0);
        var halfTurn = turn % Pi;
        var angle = halfTurn >= PiOver2 ? halfTurn - PiOver2 : halfTurn;
        // The fast index can reach 205,887 just below a quarter turn, one past the table, hence
        // the Min.
        var index = fast ? Math.Min(angle >> 15, LastEntry) : Round(FastMul(angle, LutInterval)) >> 32;
        var entry = fix64.SinLut[halfTurn >= PiOver2 ? LastEntry - index : index];
        return turn >= Pi ? -entry : entry;
    }

    /// <summary>
    /// Positive angles are shifted down by three quarter turns instead of up by one, which is the
    /// same angle but cannot overflow near the top of the range.
    /// </summary>
    public static long Cos(long x, bool fast) => Sin(x + (x > 0 ? -3 * PiOver2 : PiOver2), fast);

    public static long Tan(long x)
    {
        var angle = Math.Abs(x % Pi);
        var position = FastMul(angle <= PiOver2 ? angle : Pi - angle, LutInterval);
        var (index, error) = (Round(position) >> 32, position - Round(position));
        // Interpolates from the nearest entry towards the neighbour on the side of the error. With
        // an error of 0 the neighbour is the entry itself and nothing is added.
        var value = fix64.TanLut[index] + FastMul(error, Math.Abs(fix64.TanLut[index] - fix64.TanLut[index + Math.Sign(error)]));
        return (x % Pi < 0) ^ (angle > PiOver2) ? Neg(value) : value;
    }

    public static long Atan(long argument)
    {
        var z = Abs(argument) > One ? Div(One, Abs(argument)) : Abs(argument);
        var square = Mul(z, z);
        var (term, sum) = (One, One);
        for (var k = 1; k <= 28; k++)
        {
            // Each term is the last one times 2k·z² / ((2k+1)(z²+1)). For z = 1 the sum runs 1 +
            // 1/3 + 2/15 and on towards π/2, and the closing factor of one half gives π/4.
            // Arguments above 1 use the reciprocal to keep z at most 1.
            term = Mul(term, Div(2 * k * square, (2 * k + 1) * (square + One)));
            sum += term;
        }

        var angle = Div(Mul(sum, z), square + One);
        return (Abs(argument) > One ? PiOver2 - angle : angle) * Math.Sign(argument);
    }

    public static long Acos(long argument)
    {
        var x = Math.Clamp(argument, -One, One);
        var square = One - Mul(x, x);
        // Averaging the table root with square / root is one Newton step, which sharpens the
        // interpolated value.
        var root = square <= 0 ? 0 : (long)((Sqrt(square) + (BigInteger)square * One / Sqrt(square)) >> 1);
        return x == 0 ? PiOver2 : Atan(Div(root, x)) + (x < 0 ? Pi : 0);
    }

    public static long Atan2(long y, long x)
    {
        (y, x) = (SnapToZero(y), SnapToZero(x));
        var z = Div(y, x);
        // Covers x = 0 and slopes whose square would overflow. With both arguments 0 the sign is
        // 0, and so is the angle.
        if (x == 0 || (BigInteger)Mul(z, z) + Coefficient > long.MaxValue)
            return Math.Sign(y) * PiOver2;

        if (Abs(z) < One)
            return Rational(z) + (x > 0 ? 0 : y < 0 ? -Pi : Pi);

        // For y = x = 1 this gives π/2 - 1/1.28, about 0.7895 where the true angle is 0.7854.
        // Peers must share this approximation, so a more accurate formula would fail.
        return PiOver2 - Div(z, Mul(z, z) + Coefficient) - (y < 0 ? Pi : 0);
    }

    public static long FastAtan2(long y, long x)
    {
        (y, x) = (SnapToZero(y), SnapToZero(x));
        if (x == 0)
            return Math.Sign(y) * PiOver2;

        return BigInteger.Abs(y) < BigInteger.Abs(x)
            ? Rational(Div(y, x)) + (x > 0 ? 0 : y < 0 ? -Pi : Pi)
            : Math.Sign(y) * PiOver2 - Rational(Div(x, y));
    }

    public static long Pow2(long argument)
    {
        var x = Abs(argument);
        var (term, sum) = (One, One);
        for (var i = 1; term != 0; i++)
        {
            // Only the fractional part goes through the series, which ends when a term rounds to
            // 0. The whole part is applied as a shift: 2^2.5 is 1.41421 shifted left by 2.
            term = Div(FastMul(FastMul(x - Floor(x), term), fix64.LN2), i * One);
            sum += term;
        }

        var power = x >= 31 * One ? MaxValue : sum << (int)(x >> 32);
        return argument < 0 ? Div(One, power) : power;
    }

    public static long Log2(long x)
    {
        if (x <= 0)
            return x == 0 ? long.MinValue + 1 : long.MinValue;

        var logarithm = 0L;
        while (x < One)
            (x, logarithm) = (x << 1, logarithm - One);

        while (x >= 2 * One)
            (x, logarithm) = (x >> 1, logarithm + One);

        // With x between 1 and 2, each squaring yields one more bit. For 3 the start is x = 1.5
        // with logarithm 1, and 1.5² = 2.25 reaches 2, so 0.5 is added and x becomes 1.125.
        for (var bit = 31; bit >= 0; bit--)
        {
            x = FastMul(x, x);
            if (x >= 2 * One)
                (x, logarithm) = (x >> 1, logarithm + (1L << bit));
        }

        return logarithm;
    }

    public static (long X, long Y) Normalize(long x, long y)
    {
        var square = Mul(x, x) + Mul(y, y);
        var inverse = Div(One, Sqrt(square));
        return square <= 4295 ? (One, 0) : (Mul(x, inverse), Mul(y, inverse));
    }

    /// <summary>
    /// 4295 raw units are about one millionth.
    /// </summary>
    private static long SnapToZero(long x) => x is >= -4295 and <= 4295 ? 0 : x;

    private static long Rational(long z) => Div(z, One + Mul(FastMul(Coefficient, z), z));
}
