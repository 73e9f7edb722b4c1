/*
 * Models the large number as a pair: level 0 holds a raw fixed-point value, and a higher level
 * holds whole digits worth 10,000^level each. The operators work on unbounded integers and hand
 * their digits to Pack, which picks the normal form, while results that stay plain bypass it. Of
 * reads the library's number into this form, and record equality then compares level and value
 * together.
 */
using System.Numerics;
using System.Reflection;

namespace QelLibs.Tests;

/// <summary>What <see cref="Exact"/> is to <see cref="fix64"/>: the large number as a level and a raw value or digits.</summary>
public readonly record struct ExactCompressed(int Level, long Value)
{
    private const long One = Exact.One;

    private static readonly FieldInfo[] _fields =
        typeof(CompressedFixedValue).GetFields(BindingFlags.Instance | BindingFlags.NonPublic);

    private long Whole => Level == 0 ? Value >> 32 : Value;

    public static ExactCompressed Of(CompressedFixedValue number)
    {
        // Fields are found by type, so Single throws if the struct gains a second field of either
        // type.
        var state = _fields.Select(field => field.GetValue(number)).ToArray();
        return new((int)state.OfType<CompressedLevel>().Single(), state.OfType<fix64>().Single().RawValue);
    }

    public static ExactCompressed Pack(BigInteger digits, int level)
    {
        // The steps run in this order: negative levels are divided away, small digits move down,
        // whatever fits an int at level 0 becomes plain, and the rest moves up. So 2,000,000,000
        // at level 0 stays plain, while 3,000,000,000 becomes 300,000 at level 1.
        if (level < 0)
            (digits, level) = (digits / Scale(-level), 0);

        while (level >= 1 && BigInteger.Abs(digits) <= 99999)
            (digits, level) = (digits * 10000, level - 1);

        if (level == 0 && digits >= int.MinValue && digits <= int.MaxValue)
            return new(0, (long)digits * One);

        while (level < 12 && BigInteger.Abs(digits) > 999999999)
            (digits, level) = (digits / 10000, level + 1);

        return new(Math.Min(level, 12), int.CreateSaturating(digits));
    }

    public static ExactCompressed operator -(ExactCompressed x) =>
        x.Level == 0 ? new(0, Exact.Neg(x.Value)) : Pack(-x.Value, x.Level);

    public static ExactCompressed operator +(ExactCompressed x, ExactCompressed y)
    {
        var level = Math.Max(x.Level, y.Level);
        // The long sum wraps on overflow and then differs from the unbounded one. Plain sums that
        // fit keep their fraction; otherwise both operands are cut to whole units of the higher
        // level before adding.
        return level == 0 && (BigInteger)x.Value + y.Value == x.Value + y.Value
            ? new(0, x.Value + y.Value)
            : Pack(x.Whole / Scale(level - x.Level) + y.Whole / Scale(level - y.Level), level);
    }

    public static ExactCompressed operator *(ExactCompressed x, ExactCompressed y)
    {
        // A plain operand carries 32 fractional bits that must be shifted out. Two compressed
        // operands carry none, so their digits multiply directly.
        if (x.Level != 0 || y.Level != 0)
            return Pack(((BigInteger)x.Value * y.Value) >> (x.Level == 0 || y.Level == 0 ? 32 : 0), x.Level + y.Level);

        var (c, e) = (Bound(x.Value), Bound(y.Value));
        // Bounds are magnitudes rounded up, so passing this test means the product fits the plain
        // form.
        if (c == 0 || e == 0 || c <= int.MaxValue / e)
            return new(0, Exact.Mul(x.Value, y.Value));

        // The operand with the smaller bound keeps its fraction and the other gives only its whole
        // part: 2.5 times 2,000,000,000 is 5·10^9, packed as 500,000 at level 1.
        return Pack((c < e ? (BigInteger)x.Value * y.Whole : (BigInteger)y.Value * x.Whole) >> 32, 0);

        static int Bound(long raw) => int.CreateSaturating((BigInteger.Abs(raw) + One - 1) / One);
    }

    public static ExactCompressed operator /(ExactCompressed x, ExactCompressed y)
    {
        if (y.Value == 0)
            return default;

        // Dividing by a compressed number lowers the dividend's level by the divisor's, after
        // which the divisor's digits count as a plain number.
        var (dividend, divisor) = y.Level == 0 ? (x, y.Value) : (Pack(x.Whole, x.Level - y.Level), y.Value * One);
        if (dividend.Level == 0)
            return new(0, Exact.Div(dividend.Value, divisor));

        var digits = (BigInteger)dividend.Value * One / divisor;
        if (BigInteger.Abs(digits) >= 100)
            return Pack(digits, dividend.Level);

        // Carried on: the true quotient, which is plain and rounded below 10^9, and otherwise truncated to its digits.
        var numerator = dividend.Floor() * One;
        var whole = numerator / divisor;
        if (BigInteger.Abs(whole) < 1_000_000_000)
            return new(0, (long)((2 * numerator * One / divisor + numerator.Sign * Math.Sign(divisor)) / 2));

        // Entering at level 1 keeps the result compressed: 1,500,000,000 becomes 150,000 at level
        // 1, though at level 0 it would still fit the plain form.
        return Pack(whole / 10000, 1);
    }

    /// <summary>
    /// Two plain numbers compare with their fractions. Once one is compressed, whole values decide,
    /// so the same value at different levels gives 0.
    /// </summary>
    public static int Compare(ExactCompressed x, ExactCompressed y) =>
        x.Level == 0 && y.Level == 0 ? x.Value.CompareTo(y.Value) : Math.Sign(x.Floor().CompareTo(y.Floor()));

    private BigInteger Floor() => Whole * Scale(Level);

    private static BigInteger Scale(int level) => BigInteger.Pow(10000, level);
}
