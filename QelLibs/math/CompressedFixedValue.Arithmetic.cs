namespace QelLibs;

public partial struct CompressedFixedValue
{
    /// <summary>A quotient of digits below this has lost too much to truncation, and the division is carried on.</summary>
    private const int MIN_QUOTIENT = 100;

    /// <summary>Whatever lies below the last digit of the operand with the higher level is dropped.</summary>
    public static CompressedFixedValue operator +(CompressedFixedValue x, CompressedFixedValue y)
    {
        if (x.IsPlain && y.IsPlain)
        {
            var overflow = false;
            var sum = fix64.AddOverflowHelper(x._value.RawValue, y._value.RawValue, ref overflow);
            return overflow ? Pack(x._value.AsLong() + y._value.AsLong(), 0) : fix64.FromRaw(sum);
        }

        var (higher, lower) = x.Level >= y.Level ? (x, y) : (y, x);
        var addend = lower.WholeDigits;
        for (var level = lower.Level; level < higher.Level && addend != 0; level++)
            addend /= TEN_THOUSAND;

        return addend == 0 ? higher : Pack(higher.Digits + addend, higher.Level);
    }

    public static CompressedFixedValue operator -(CompressedFixedValue x, CompressedFixedValue y) => x + -y;

    public static CompressedFixedValue operator -(CompressedFixedValue x) => x.IsPlain ? -x._value : Pack(-x.Digits, x.Level);

    /// <summary>When a product of plain numbers may not fit, the larger of them loses its fraction.</summary>
    public static CompressedFixedValue operator *(CompressedFixedValue x, CompressedFixedValue y)
    {
        if (!x.IsPlain)
            return y.IsPlain ? Pack(FloorProduct(x.Digits, y._value), x.Level) : Pack(x.Digits * y.Digits, x.Level + y.Level);

        if (!y.IsPlain)
            return Pack(FloorProduct(y.Digits, x._value), y.Level);

        var (boundX, boundY) = (MagnitudeRoundedUp(x._value), MagnitudeRoundedUp(y._value));
        if (boundX * boundY <= int.MaxValue)
            return x._value * y._value;

        var (smaller, larger) = boundX < boundY ? (x._value, y._value) : (y._value, x._value);
        return Pack(FloorProduct(larger.AsLong(), smaller), 0);
    }

    /// <summary>A zero divisor gives zero. The quotient of two plain numbers stays plain, and so may saturate.</summary>
    public static CompressedFixedValue operator /(CompressedFixedValue x, CompressedFixedValue y)
    {
        if (y._value == fix64.Zero)
            return default;

        return y.IsPlain ? Divide(x, y._value) : Divide(Pack(x.WholeDigits, x.Level - y.Level), y.Digits);
    }

    /// <summary>The digits; of a plain number, its floor.</summary>
    private readonly long WholeDigits => IsPlain ? _value.AsLong() : Digits;

    private static CompressedFixedValue Divide(CompressedFixedValue x, fix64 divisor)
    {
        if (x.IsPlain)
            return x._value / divisor;

        var level = x.Level;
        var dividend = (Int128)x.Digits << fix64.FRACTIONAL_PLACES;
        var (quotient, remainder) = Int128.DivRem(dividend, divisor.RawValue);
        if (Int128.Abs(quotient) >= MIN_QUOTIENT)
            return Pack(long.CreateSaturating(quotient), level);

        for (; level > 0 && Int128.Abs(quotient) < DIGIT_MIN; level--)
        {
            dividend *= TEN_THOUSAND;
            (quotient, remainder) = Int128.DivRem(dividend, divisor.RawValue);
        }

        return level > 0 ? Pack((long)quotient, level) : (int)quotient + fix64.FromRaw((long)remainder) / divisor;
    }

    /// <summary>Exact for any 32-bit <paramref name="whole"/>: the product is taken in 128 bits and its floor fits 64.</summary>
    private static long FloorProduct(long whole, fix64 factor) => fix64.FastMul(fix64.FromRaw(whole), factor).RawValue;

    private static long MagnitudeRoundedUp(fix64 value) =>
        (long)Math.Min((MathUtils.AbsRaw(value) + fix64.LOW_32BIT) >> fix64.FRACTIONAL_PLACES, int.MaxValue);
}
