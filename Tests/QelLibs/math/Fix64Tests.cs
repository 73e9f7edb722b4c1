/*
 * Pins down the fix64 type itself: constants, operators, rounding, conversions, ordering and text.
 * Fixed cases document the results that are easy to get wrong, and the ForAll tests compare raw
 * results with BigInteger arithmetic or the Exact model over boundary values and random operands.
 * Much of it concerns the ends of the range, where addition wraps, OverflowAdd and products
 * saturate, and a few bit patterns have a special meaning.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class Fix64Tests
{
    [Fact]
    public void The_literal_constants_are_what_the_operators_give()
    {
        fix64[] powers = [fix64.EN1, fix64.EN2, fix64.EN3, fix64.EN4, fix64.EN5, fix64.EN6, fix64.EN7, fix64.EN8];

        Assert.Equal(Enumerable.Range(1, 8).Select(k => fix64.One / MathUtils.Pow(10, k)), powers);
        Assert.Equal(fix64.Pi / 180, fix64.Deg2Rad);
        Assert.Equal(fix64.Deg180 / fix64.Pi, fix64.Rad2Deg);
        // LUT_SIZE entries span a quarter turn with both ends included, which leaves one interval
        // fewer than there are entries.
        Assert.Equal((fix64.LUT_SIZE - 1) / fix64.PiOver2, fix64.LutInterval);
        Assert.Equal((fix64)0.3183098861837906715377675267m, fix64.PiInv);
        Assert.Equal((fix64)0.6366197723675813430755350535m, fix64.PiOver2Inv);
        Assert.Equal((decimal)Raw(1), fix64.Precision);
    }

    /// <summary>
    /// The raw product -1 * 1 is a tiny negative fraction and floors to -1. The quotient -1/3 is
    /// raw -1431655765.33 and rounds to the nearest, whereas a raw half such as -1 / 2 rounds away
    /// from zero. Dividing by zero gives long.MaxValue - 1 even for a negative dividend, and a
    /// quotient at the bottom of the range stops at long.MinValue + 2.
    /// </summary>
    [Theory]
    [InlineData(-1, '*', 1, -1)]
    [InlineData(long.MaxValue - 1, '*', 2 * fix64.ONE, long.MaxValue)]
    [InlineData(long.MaxValue - 1, '*', -2 * fix64.ONE, long.MinValue)]
    [InlineData(-fix64.ONE, '/', 3 * fix64.ONE, -1431655765)]
    [InlineData(7 * fix64.ONE, '/', 3 * fix64.ONE, 10021590357)]
    [InlineData(-1, '/', 2 * fix64.ONE, -1)]
    [InlineData(-fix64.ONE, '/', 0, long.MaxValue - 1)]
    [InlineData(long.MaxValue, '/', fix64.ONE, long.MaxValue)]
    [InlineData(long.MinValue, '/', fix64.ONE, long.MinValue + 2)]
    public void Products_floor_and_quotients_round_and_each_saturates_its_own_way(long x, char operation, long y, long raw) =>
        AssertRaw(raw, operation == '*' ? Raw(x) * Raw(y) : Raw(x) / Raw(y));

    [Fact]
    public void Products_quotients_and_remainders_are_exact() => ForAll((x, y) =>
    {
        AssertRaw(Exact.Mul(x, y), Raw(x) * Raw(y));
        AssertRaw(Exact.FastMul(x, y), fix64.FastMul(Raw(x), Raw(y)));
        AssertRaw(Exact.Div(x, y), Raw(x) / Raw(y));
        // BigInteger is needed because long.MinValue % -1 throws for plain longs. A zero divisor
        // is expected to give 0.
        AssertRaw(y == 0 ? 0 : (long)((BigInteger)x % y), Raw(x) % Raw(y));
    });

    [Fact]
    public void Sums_wrap_unless_asked_to_saturate() => ForAll((x, y) =>
    {
        var (sum, difference) = ((BigInteger)x + y, (BigInteger)x - y);
        // The two flags start differently to show that the helper raises its flag on overflow but
        // does not clear one that a former sum has set.
        var (overflow, alreadySet) = (false, true);

        AssertRaw(fix64.AddOverflowHelper(x, y, ref overflow), Raw(x) + Raw(y));
        AssertRaw(long.CreateTruncating(difference), Raw(x) - Raw(y));
        AssertRaw(Exact.Clamp(sum), fix64.OverflowAdd(Raw(x), Raw(y)));
        AssertRaw(Exact.Clamp(difference), fix64.OverflowSub(Raw(x), Raw(y)));
        Assert.Equal(long.CreateTruncating(sum), fix64.AddOverflowHelper(x, y, ref alreadySet));
        Assert.Equal((sum != Exact.Clamp(sum), true), (overflow, alreadySet));
    });

    // Phones divide this way, and no other test reaches it on an x64 machine.
    [Fact]
    public void The_division_by_digits_is_exact()
    {
        ForAll((x, y) => Check((ulong)x, (ulong)(x ^ y), (ulong)y));
        // A high word of y - 1 is the largest the divisor y permits, so this run tests the largest
        // quotients.
        ForAll((x, y) => Check((ulong)y - 1, (ulong)x, (ulong)y));
        Gen.Select(AnyRaw, AnyRaw, AnyRaw).Sample((hi, lo, divisor) => Check((ulong)hi, (ulong)lo, (ulong)divisor), iter: 50_000);

        static void Check(ulong hi, ulong lo, ulong divisor)
        {
            // The quotient fits in 64 bits only if the high word is below the divisor. The
            // condition also drops a divisor of zero.
            if (hi < divisor)
                Assert.Equal((ulong)((((BigInteger)hi << 64) + lo) / divisor), fix64.DivideByDigits(hi, lo, divisor));
        }
    }

    [Fact]
    public void Signs_and_roundings_are_exact() => ForAll(x =>
    {
        var (floor, next) = (Exact.Floor(x), Exact.Floor(x) + Exact.One);

        AssertRaw(Exact.Neg(x), -Raw(x));
        AssertRaw(Exact.Abs(x), fix64.Abs(Raw(x)));
        AssertRaw(x < 0 ? -x : x, fix64.FastAbs(Raw(x)));
        AssertRaw(floor, fix64.Floor(Raw(x)));
        AssertRaw(x == floor ? x : next, fix64.Ceiling(Raw(x)));
        AssertRaw(Exact.Round(x), fix64.Round(Raw(x)));
        // RoundFloor goes up when less than raw 429497, about 0.0001, is missing to the next whole
        // number. SafeToInt below uses a gap ten times as wide, about 0.001.
        AssertRaw(next - x < 429497 ? next : floor, fix64.RoundFloor(Raw(x)));
        Assert.Equal((int)((next - x < 4294967 ? next : floor) >> 32), fix64.SafeToInt(Raw(x)));
        // BigInteger.Abs is used because Math.Abs throws for long.MinValue.
        Assert.Equal(BigInteger.Abs(x) <= 4295, fix64.IsZero(Raw(x)));
    });

    [Fact]
    public void Conversions_floor_on_the_way_out_and_truncate_on_the_way_in()
    {
        Assert.Equal((-2, -2L, -1), ((int)Fix(-1.5), (long)Fix(-1.5), fix64.Ceiling2Int(Fix(-1.5))));
        Assert.Equal((-1.5f, -1.5, -1.5m), ((float)Fix(-1.5), (double)Fix(-1.5), (decimal)Fix(-1.5)));
        // A whole number keeps its low 32 bits on conversion, so 2^32 + 5 becomes 5 and does not
        // saturate.
        AssertRaw(5 * fix64.ONE, (1L << 32) + 5);
        // -0.1 is raw -429496729.6. The cast and the constructor cut the fraction off, but
        // GetValue floors to -429496730.
        AssertRaw(-429496729, (fix64)(-0.1m));
        AssertRaw(-429496729, new fix64(-1, 10));
        AssertRaw(-429496730, fix64.GetValue(-1, 10));
    }

    [Fact]
    public void Conversions_out_of_range_saturate()
    {
        Assert.All(
            [new fix64(int.MinValue, -1), new fix64(1, 0), (fix64)2147483648m, (fix64)decimal.MaxValue],
            value => Assert.Equal(fix64.MaxValue, value));
        Assert.All([(fix64)(-2147483648.1m), (fix64)decimal.MinValue], value => Assert.Equal(fix64.MinValue, value));
        // -2^31 itself is still representable, so it converts to the lowest raw value and not to
        // fix64.MinValue, which lies above it.
        AssertRaw(long.MinValue, (fix64)(-2147483648m));
    }

    [Fact]
    public void Increment_and_decrement_step_by_one()
    {
        var (up, down) = (fix64.Half, fix64.Half);
        Assert.Equal((Fix(1.5), Fix(-0.5)), (++up, --down));
    }

    [Fact]
    public void The_special_patterns_order_and_hash_as_their_raw_values()
    {
        fix64[] ordered = [fix64.NaN, fix64.NegativeInfinity, fix64.MinValue, 0, fix64.MaxValue, fix64.PositiveInfinity];

        // If two neighbours compared as equal, the stable descending sort would keep their order
        // and the reversal would swap them, so this form also proves that they differ.
        Assert.Equal(ordered, ordered.OrderDescending().Reverse());
        Assert.Equal([fix64.NegativeInfinity, fix64.PositiveInfinity], ordered.Where(fix64.IsInfinity));
        Assert.Equal([fix64.min_value], ordered.Where(fix64.IsNaN));
        Assert.Equal(0x0F0F ^ 0x00FF, Raw(0x0F0F_0000_00FF).GetHashCode());
        // An int converts to fix64 implicitly, but once boxed it is another type and not equal.
        Assert.False(fix64.One.Equals((object)1));
    }

    [Fact]
    public void Texts_are_those_of_the_single_precision_value_with_the_format_or_provider_given()
    {
        var (value, comma) = (Fix(-1.25), new NumberFormatInfo { NumberDecimalSeparator = ",", NegativeSign = "~" });

        Assert.Equal(("-1.25", "-1.250", "~1,25"), (value.ToString(), value.ToString("F3"), value.ToString(comma)));
        Assert.Equal("2.3283064E-10", Raw(1).ToString());
    }
}
