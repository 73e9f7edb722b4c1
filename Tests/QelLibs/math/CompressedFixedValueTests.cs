/*
 * Holds CompressedFixedValue to the slow reference in ExactCompressed, and pins chosen results by
 * hand. Inputs are built with Number, which packs digits at a level where one step is a factor of
 * 10,000, and Of turns a result back into its level and stored value for comparison. Random and
 * edge operands cover arithmetic and order, while the fixed cases cover rounding, saturation,
 * conversion and texts.
 */
using CsCheck;
using static QelLibs.Tests.ExactCompressed;
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class CompressedFixedValueTests
{
    /// <summary>
    /// These sit on the limits of packing: a compressed number keeps at least 100,000 and, below
    /// level 12, at most 999,999,999.
    /// </summary>
    private static readonly long[] _edgeDigits = [100_000, -100_000, 999_999_999, -999_999_999, int.MaxValue, int.MinValue];

    /// <summary>
    /// The three sources give plain fixed-point numbers, numbers at low levels where plain and
    /// compressed forms meet, and numbers over all levels with digits at the packing limits.
    /// </summary>
    private static readonly Gen<CompressedFixedValue> _anyNumber = Gen.OneOf(
        AnyRaw.Select(raw => new CompressedFixedValue(Raw(raw))),
        Gen.Select(AnyRaw, Gen.Int[0, 2], Number),
        Gen.Select(Gen.OneOf(AnyRaw, Gen.OneOf(_edgeDigits)), Gen.Int[0, 12], Number));

    private static readonly CompressedFixedValue _tenBillion = (CompressedFixedValue)100_000 * 100_000;

    /// <summary>
    /// Small digits move down a level and large ones up: 99,999 at level 1 becomes plain
    /// 999,990,000, while -1,000,000,000 at level 3 becomes -100,000 at level 4. Level 12 cannot
    /// move up, so 2^40 saturates there.
    /// </summary>
    [Theory]
    [InlineData(99_999, 1, 0, 999_990_000 * fix64.ONE)]
    [InlineData(100_000, 1, 1, 100_000)]
    [InlineData(5, -1, 0, 0)]
    [InlineData(int.MinValue, 0, 0, long.MinValue)]
    [InlineData(123_456_789_012, 0, 1, 12_345_678)]
    [InlineData(-1_000_000_000, 3, 4, -100_000)]
    [InlineData(1L << 40, 12, 12, int.MaxValue)]
    public void Packing_gives_the_normal_form(long digits, int level, int packedLevel, long packedValue) =>
        Assert.Equal(new(packedLevel, packedValue), Of(Number(digits, level)));

    [Fact]
    public void Arithmetic_and_order_are_exact()
    {
        Gen.Select(AnyRaw, Gen.Int[-12, 24])
            .Sample((digits, level) => Assert.Equal(Pack(digits, level), Of(Number(digits, level))), iter: 10_000);
        Gen.Select(_anyNumber, _anyNumber).Sample(Check, iter: 100_000);
        ForAll((x, y) => Check(Raw(x), Raw(y)));

        static void Check(CompressedFixedValue x, CompressedFixedValue y)
        {
            var (a, b) = (Of(x), Of(y));
            // The reference has no subtraction of its own, so it is checked as adding the negated
            // operand.
            Assert.Equal((a + b, a + -b, a * b, a / b), (Of(x + y), Of(x - y), Of(x * y), Of(x / y)));
            Assert.Equal(ExactCompressed.Compare(a, b), x.CompareTo(y));
        }
    }

    [Fact]
    public void What_lies_below_the_last_digit_is_dropped()
    {
        // Ten billion is stored as 1,000,000 units of 10,000. Adding 5 is less than one unit and
        // is lost, while 20,000 adds two.
        Assert.Equal(new(1, 1_000_000), Of(_tenBillion + 5));
        Assert.Equal(new(1, 1_000_002), Of(_tenBillion + 20_000));
        // The quotient keeps only the digits 333 at level 1, which unpack to 3,330,000 instead of
        // 3,333,333.
        Assert.Equal(3_330_000, _tenBillion / 3000);
    }

    [Fact]
    public void A_division_that_would_lose_its_digits_is_carried_on()
    {
        // The operands pack to 100,000 at level 2 and 500,000 at level 1. Dividing the digits
        // alone would give 0, so the full value 10^9 is divided by 500,000.
        Assert.Equal(2000, Number(10, 3) / Number(50, 2));
        Assert.Equal(fix64.GetValue(-100_000, 6), _tenBillion / -600_000);
        Assert.Equal(Number(33_333_333, 3), Number(100_000, 5) / 300_000);
    }

    [Fact]
    public void The_extremes_saturate_and_keep_their_sign()
    {
        var (largest, smallest) = (Number(int.MaxValue, 12), Number(int.MinValue, 12));

        Assert.Equal((largest, largest, smallest), (smallest / Raw(-1), -smallest, largest * smallest));
        Assert.Equal(0, largest / 0);
        Assert.Equal(
            [int.MaxValue, int.MaxValue, int.MaxValue, int.MinValue, -1_000_000_000, 3],
            new[] { fix64.MaxValue, _tenBillion, largest, smallest, Number(-100_000, 1), Fix(2.99995) }.Select(x => x.AsInt()));
        // AsFix64 answers -1 for a number too large for the plain form, where AsInt saturates.
        Assert.Equal([-1, -1, 1_000_000_000], new[] { _tenBillion, largest, Number(100_000, 1) }.Select(x => x.AsFix64()));
    }

    [Fact]
    public void Order_is_by_value_and_equality_by_representation()
    {
        // Both are 10^9, one stored plain and the other as 100,000 units of 10,000. They compare
        // as equal in order but not with ==.
        CompressedFixedValue plain = 1_000_000_000, compressed = Number(100_000, 1);

        Assert.True(plain <= compressed && plain >= compressed && plain != compressed);
        Assert.True(Number(10, 6) > Number(-10, 7) && Number(-10, 7) < Number(10, 6));
        Assert.Equal(100_000 + 13, compressed.GetHashCode());
        Assert.True(compressed.Equals((object)Number(100_000, 1)));
        Assert.False(compressed.Equals((object)plain) || compressed.Equals(null) || compressed.Equals(Fix(1)));
    }

    [Fact]
    public void Configured_numbers_are_scaled_by_their_level_or_power()
    {
        Assert.Equal(15_000, new CompressedFixedValue(Fix(1.5), CompressedLevel.Lv1));
        Assert.Equal(Number(300_000_000, 1), new CompressedFixedValue(3, CompressedLevel.Lv3));
        Assert.Equal(Number(1_000_000, 2), new CompressedFixedValue(1_000_000, CompressedLevel.Lv2));
        // The power form reads 12345 as 1.2345 and multiplies by 10^5. The 1200 raw units are the
        // rounding loss that peers must share.
        Assert.Equal(Raw(123_450 * fix64.ONE - 1200), new CompressedFixedValue(5, 12345, fix64.One));
        Assert.Equal(Number(7500, 4), new CompressedFixedValue(19, 25_000, 3));
    }

    /// <summary>
    /// The unit is the highest one that leaves a mantissa of at least 1, so it can lie above the
    /// stored level: 123,456 at level 3 shows as 12.34 at level 4. ToString rounds 1.2346 to 1.235,
    /// while the other two cut it to 1.23.
    /// </summary>
    [Theory]
    [InlineData(1234, 0, "1234", "1234", "1234.00")]
    [InlineData(123_456_789, 0, "1.235Lv2", "1.23Lv2", "1.23亿")]
    [InlineData(-10_000, 0, "-1Lv1", "-1Lv1", "-1.00万")]
    [InlineData(1_000_000, 1, "100Lv2", "100Lv2", "100.00亿")]
    [InlineData(123_456, 3, "12.34Lv4", "12.34Lv4", "12.34京")]
    [InlineData(-199_999_999, 3, "-1.99Lv5", "-1.99Lv5", "-1.99垓")]
    [InlineData(-5_000_000, 5, "-500Lv6", "-500Lv6", "-500.00秭")]
    [InlineData(123_456, 12, "123456Max", "123456Max", "123456.00极")]
    public void Texts_show_a_mantissa_and_its_unit(long digits, int level, string text, string power, string log)
    {
        var number = Number(digits, level);
        Assert.Equal((text, power, log), (number.ToString(), number.ToCombatPowerString(), number.ToLogString()));
    }

    [Fact]
    public void The_raw_value_is_the_mantissa_on_display_times_a_factor()
    {
        // 12.34 at the fourth level, whose hundredths are a rounded division.
        var number = Number(123_456, 3);

        Assert.Equal((CompressedLevel.Lv4, 52_999_896_433L), (number.GetCompressedLevel(), number.GetCompressedValue().RawValue));
        Assert.Equal(26_499_948_216L, number.GetRawValue(fix64.Half).RawValue);
        Assert.Equal(Fix(3702), ((CompressedFixedValue)1234).GetRawValue(3));
    }

    [Fact]
    public void Small_combat_power_rounds_up_and_an_unassigned_value_shows_as_zero()
    {
        CompressedFixedValue number = Fix(7.1);
        Assert.Equal(("8", false), (number.ToCombatPowerString(), number.IsUnassigned()));

        // Marking changes the struct in place, so it needs a variable and not a temporary copy.
        number.MarkUnassigned();
        Assert.Equal(("0.00", true), (number.ToLogString(), number.IsUnassigned()));
    }

    private static CompressedFixedValue Number(long digits, int level) => CompressedFixedValue.Pack(digits, level);
}
