/*
 * Tests the helpers in MathUtils, from the fast arctangent and rotation to clamping and the
 * splitting of big integers. Where a helper has a precise formula, the expected raw value comes
 * from BigInteger or Exact. Where it approximates or has an unusual rule, fixed cases lie directly
 * on either side of the limit.
 */
using System.Numerics;
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class MathUtilsTests
{
    [Fact]
    public void The_fast_arctangent_is_exact_and_its_degrees_stay_within_a_turn() => ForAll((y, x) =>
    {
        AssertRaw(Exact.FastAtan2(y, x), MathUtils.FastAtan2(Raw(y), Raw(x)));
        Assert.InRange(MathUtils.Vector2ToAngle(new fixV2(Raw(x), Raw(y))).AsInt(), 0, 359);
    });

    /// <summary>
    /// Each raw square carries the scale 2^64, so one shift by 32 after the addition brings the sum
    /// back to a raw value. Flooring each square separately could lose one unit.
    /// </summary>
    [Fact]
    public void Safe_squares_floor_the_exact_sum_and_saturate() => ForAll((x, y) => AssertRaw(
        (long)BigInteger.Min(((BigInteger)x * x + (BigInteger)y * y) >> 32, Exact.MaxValue),
        MathUtils.SafeSqrMagnitude(Raw(x), Raw(y))));

    [Fact]
    public void Rotation_is_exact() => ForAll(degrees =>
    {
        // Both components have bits set at the low end, so a product rounded in another way shows
        // up in the result.
        var (x, y) = (3 * Exact.One + 1, -7 * Exact.One / 3);
        // 74961321 is π/180 as a raw value, which turns the degrees into radians.
        var radians = Exact.FastMul(74961321, degrees);
        var (cos, sin) = (Exact.Cos(radians, fast: true), Exact.Sin(radians, fast: true));
        var (turnedX, turnedY) = (Exact.Mul(x, cos) - Exact.Mul(y, sin), Exact.Mul(x, sin) + Exact.Mul(y, cos));

        var direction = MathUtils.RotateDir(new fixV2(Raw(x), Raw(y)), Raw(degrees));

        Assert.Equal(new fixV2(Raw(turnedX), Raw(turnedY)), MathUtils.RotateZ(new fixV2(Raw(x), Raw(y)), Raw(degrees)));
        // RotateDir returns the same turned vector as RotateZ, but normalised.
        Assert.Equal(Exact.Normalize(turnedX, turnedY), (direction.x.RawValue, direction.y.RawValue));
    });

    /// <summary>
    /// For a gap of 3 and 4 the estimate is 5.5, where the true distance is 5: a limit of 5.5 is
    /// met, and one raw unit less is not. The last case shows that extreme gaps do not overflow
    /// into a small distance.
    /// </summary>
    [Theory]
    [InlineData(3 * fix64.ONE, -4 * fix64.ONE, 11 * fix64.HALF, true)]
    [InlineData(-4 * fix64.ONE, 3 * fix64.ONE, 11 * fix64.HALF - 1, false)]
    [InlineData(0, 0, -1, false)]
    [InlineData(long.MinValue, long.MinValue, long.MaxValue, false)]
    public void The_quick_distance_test_overestimates_and_includes_its_limit(long x, long y, long limit, bool within) =>
        Assert.Equal(within, MathUtils.DistanceLessThan(new fixV2(Raw(x), Raw(y)) + fixV2.one, fixV2.one, Raw(limit)));

    /// <summary>
    /// The points differ by 3 in x and by 7 in y. Both orders are tried, because the gap must not
    /// become negative.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 7)]
    public void A_line_distance_is_the_gap_along_one_axis(bool axisX, int gap)
    {
        Assert.Equal(Fix(gap), MathUtils.GetLineDistance(Vector(1, 5), Vector(4, -2), axisX));
        Assert.Equal(Fix(gap), MathUtils.GetLineDistance(Vector(4, -2), Vector(1, 5), axisX));
    }

    [Theory]
    [InlineData(-1, 0, 2, 0)]
    [InlineData(3, 0, 2, 2)]
    [InlineData(1, 0, 2, 1)]
    [InlineData(3, 5, 1, 5)] // Crossed bounds: the lower one is tested first.
    [InlineData(6, 5, 1, 1)]
    public void Clamping_tests_the_lower_bound_first(int value, int min, int max, int expected) =>
        Assert.Equal(Fix(expected), MathUtils.Clamp(value, min, max));

    [Fact]
    public void A_vector_is_zero_within_a_tolerance_that_is_not_negative()
    {
        // The tolerance holds for each component by itself, and raw 429, about 0.0000001, is still
        // inside it.
        Assert.True(MathUtils.IsZero(new fixV2(Raw(429), Raw(-429))));
        Assert.False(MathUtils.IsZero(new fixV2(0, Raw(-430))));
        Assert.False(MathUtils.IsZero(fixV2.zero, Raw(-1)));
    }

    /// <summary>
    /// The power counts groups of four decimal digits: 123456789 is 1 * 10000^2 and a rest, which
    /// is dropped. Negative values are cut towards zero, so -59999 gives -5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9999, 9999, 0)]
    [InlineData(10000, 1, 1)]
    [InlineData(-59999, -5, 1)]
    [InlineData(123456789, 1, 2)]
    public void A_big_integer_splits_into_its_leading_group_and_a_power(long value, int mantissa, int power) =>
        Assert.Equal((mantissa, power), MathUtils.FastBigIntToTwoInt(value));

    [Fact]
    public void Whole_powers_wrap_and_hundredths_floor()
    {
        // 3^41 is far beyond an int, so the expected value is the low 32 bits of the exact power.
        // Below, a negative exponent gives 1.
        var wrapped = int.CreateTruncating(BigInteger.Pow(-3, 41));

        Assert.Equal([1, 1, -27, wrapped], new[] { -1, 0, 3, 41 }.Select(n => MathUtils.Pow(-3, n)));
        // The result is a whole number of hundredths times 42949673, the raw value of 0.01.
        // Flooring takes -1.231 down to -124 hundredths.
        AssertRaw(123L * 42949673, MathUtils.FloorToTwoDecimal(Fix(1.239)));
        AssertRaw(-124L * 42949673, MathUtils.FloorToTwoDecimal(Fix(-1.231)));
    }
}
