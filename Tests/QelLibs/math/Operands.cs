using CsCheck;

namespace QelLibs.Tests;

/// <summary>Operands for the arithmetic tests: the values at which something changes, and random ones of every width.</summary>
public static class Operands
{
    private static readonly long[] _landmarks =
    [
        0, 4295, 65536, fix64.HALF, fix64.ONE - 4294967, fix64.ONE - 429497, fix64.ONE, 3 * fix64.HALF, 2 * fix64.ONE,
        5 * fix64.HALF, fix64.PI_OVER_2, fix64.PI, 3 * fix64.PI_OVER_2, fix64.PI_TIMES_2, fix64.LOG2MAX, 10_000 * fix64.ONE,
        199_032_864_766_430, 46341 * fix64.ONE, 1L << 62, int.MaxValue * fix64.ONE, long.MaxValue - 1,
    ];

    /// <summary>Each landmark with its two neighbours, in both signs, and the smallest raw value.</summary>
    public static readonly long[] Boundaries =
        [long.MinValue, .. _landmarks.SelectMany(raw => new[] { raw - 1, raw, raw + 1, 1 - raw, -raw, -1 - raw }).Distinct()];

    public static readonly Gen<long> AnyRaw = Gen.Frequency(
        (1, Gen.OneOf(Boundaries)),
        (7, Gen.Select(Gen.UInt.Uniform, Gen.UInt.Uniform, Gen.Int[0, 63], (hi, lo, shift) => (((long)hi << 32) | lo) >> shift)));

    public static fix64 Raw(long raw) => fix64.FromRaw(raw);

    public static fix64 Fix(double value) => Raw((long)Math.Round(value * fix64.ONE));

    public static fixV2 Vector(double x, double y) => new(Fix(x), Fix(y));

    public static fixRect Rect(double x, double y, double width, double height) => new(Fix(x), Fix(y), Fix(width), Fix(height));

    public static void ForAll(Action<long> check)
    {
        Array.ForEach(Boundaries, check);
        AnyRaw.Sample(check, iter: 10_000);
    }

    public static void ForAll(Action<long, long> check)
    {
        Array.ForEach(Boundaries, x => Array.ForEach(Boundaries, y => check(x, y)));
        Gen.Select(AnyRaw, AnyRaw).Sample(check, iter: 50_000);
    }

    /// <summary>Compares raw values, because the text of a <see cref="fix64"/> hides its last bits.</summary>
    public static void AssertRaw(long expected, fix64 actual) => Assert.Equal(expected, actual.RawValue);
}
