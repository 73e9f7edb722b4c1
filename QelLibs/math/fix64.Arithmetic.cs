using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

public readonly partial struct fix64
{
    /// <summary>Wraps on overflow.</summary>
    public static fix64 operator +(fix64 x, fix64 y) => FromRaw(x.RawValue + y.RawValue);

    /// <summary>Wraps on overflow.</summary>
    public static fix64 operator -(fix64 x, fix64 y) => FromRaw(x.RawValue - y.RawValue);

    /// <summary><see cref="NaN"/>, which has no opposite, gives <see cref="MaxValue"/>.</summary>
    public static fix64 operator -(fix64 x) => x.RawValue == MIN_VALUE ? MaxValue : FromRaw(-x.RawValue);

    public static fix64 operator ++(fix64 x) => x + One;

    public static fix64 operator --(fix64 x) => x - One;

    /// <summary>Rounds toward negative infinity and saturates to <see cref="max_value"/> or <see cref="min_value"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 operator *(fix64 x, fix64 y)
    {
        var high = Math.BigMul(x.RawValue, y.RawValue, out var low);
        return FromRaw(high == (int)high ? (high << 32) | (low >>> 32) : (high >> 63) ^ MAX_VALUE);
    }

    /// <summary>
    /// Rounds half away from zero and saturates to <see cref="MaxValue"/> or <see cref="MinValue"/>.
    /// A zero divisor gives <see cref="MaxValue"/>, whatever the sign of the dividend.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 operator /(fix64 x, fix64 y)
    {
        var dividend = (ulong)FastAbs(x).RawValue;
        var divisor = (ulong)FastAbs(y).RawValue;
        var signMask = (x.RawValue ^ y.RawValue) >> 63;

        // Half the divisor on top of the 96-bit dividend turns truncation into rounding.
        var half = divisor >> 1;
        var low = (dividend << 32) + half;
        var high = (dividend >> 32) + (low < half ? 1UL : 0UL);
        if (high < divisor)
        {
            var quotient = (long)Divide128(high, low, divisor);
            if (quotient >= 0)
                return FromRaw((quotient ^ signMask) - signMask);
        }

        return divisor == 0 || signMask == 0 ? MaxValue : MinValue;
    }

    /// <summary>Has the sign of <paramref name="x"/>. A zero divisor gives zero.</summary>
    public static fix64 operator %(fix64 x, fix64 y) => y.RawValue is 0 or -1 ? Zero : FromRaw(x.RawValue % y.RawValue);

    public static fix64 FastAdd(fix64 x, fix64 y) => x + y;

    public static fix64 FastSub(fix64 x, fix64 y) => x - y;

    /// <summary>The product, wrapping where the operator saturates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 FastMul(fix64 x, fix64 y)
    {
        var high = Math.BigMul(x.RawValue, y.RawValue, out var low);
        return FromRaw((high << 32) | (low >>> 32));
    }

    public static fix64 FastMod(fix64 x, fix64 y) => x % y;

    /// <summary>The sum, saturating to <see cref="max_value"/> or <see cref="min_value"/>.</summary>
    public static fix64 OverflowAdd(fix64 x, fix64 y)
    {
        var overflow = false;
        var sum = AddOverflowHelper(x.RawValue, y.RawValue, ref overflow);
        return !overflow ? FromRaw(sum) : x > Zero ? max_value : min_value;
    }

    /// <summary>The difference, saturating to <see cref="max_value"/> or <see cref="min_value"/>.</summary>
    public static fix64 OverflowSub(fix64 x, fix64 y)
    {
        var difference = x - y;
        var overflow = ((x.RawValue ^ y.RawValue) & (x.RawValue ^ difference.RawValue)) < 0;
        return !overflow ? difference : x >= Zero ? max_value : min_value;
    }

    /// <summary>The wrapped sum. Sets <paramref name="overflow"/> when it did wrap, and never clears it.</summary>
    public static long AddOverflowHelper(long x, long y, ref bool overflow)
    {
        var sum = x + y;
        overflow |= ((x ^ sum) & (y ^ sum)) < 0;
        return sum;
    }

    /// <summary><see cref="NaN"/> gives <see cref="MaxValue"/>.</summary>
    public static fix64 Abs(fix64 x) => x.RawValue == MIN_VALUE ? MaxValue : FastAbs(x);

    /// <summary><see cref="NaN"/> stays as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static fix64 FastAbs(fix64 x)
    {
        var signMask = x.RawValue >> 63;
        return FromRaw((x.RawValue ^ signMask) - signMask);
    }

    public static int Sign(fix64 x) => Math.Sign(x.RawValue);

    internal static int CountLeadingZeroes(ulong x) => BitOperations.LeadingZeroCount(x);

    internal static void MultiplyWide(ulong a, ulong b, out ulong hi, out ulong lo) => hi = Math.BigMul(a, b, out lo);

    /// <summary>The quotient of the 128-bit number hi:lo. Needs hi &lt; divisor, so that it fits in 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Divide128(ulong hi, ulong lo, ulong divisor)
    {
#pragma warning disable SYSLIB5004 // The method is marked experimental; the instruction behind it is not.
        if (X86Base.X64.IsSupported)
            return X86Base.X64.DivRem(lo, hi, divisor).Quotient;
#pragma warning restore SYSLIB5004

        return hi == 0 ? lo / divisor : DivideByDigits(hi, lo, divisor);
    }

    /// <summary><see cref="Divide128"/> as a long division in 32-bit digits, for ARM, which has no instruction for it.</summary>
    internal static ulong DivideByDigits(ulong hi, ulong lo, ulong divisor)
    {
        // With the divisor's top bit set, the estimate of a digit is at most two too large.
        var shift = CountLeadingZeroes(divisor);
        divisor <<= shift;
        hi = (hi << shift) | (lo >> 1 >> (63 - shift));
        lo <<= shift;

        var upper = QuotientDigit(hi, lo >> 32, divisor);
        var lower = QuotientDigit(RemainderAfterDigit(hi, lo >> 32, upper, divisor), lo & LOW_32BIT, divisor);
        return (upper << 32) | lower;
    }

    private static ulong QuotientDigit(ulong remainder, ulong digit, ulong divisor)
    {
        var divisorHigh = divisor >> 32;
        var (estimate, rest) = Math.DivRem(remainder, divisorHigh);
        while (rest <= LOW_32BIT && QuotientDigitTooBig(estimate, divisor & LOW_32BIT, rest, digit))
        {
            estimate--;
            rest += divisorHigh;
        }

        return estimate;
    }

    private static bool QuotientDigitTooBig(ulong quotientDigit, ulong divisorLow, ulong rest, ulong digit) =>
        quotientDigit > LOW_32BIT || quotientDigit * divisorLow > ((rest << 32) | digit);

    private static ulong RemainderAfterDigit(ulong remainder, ulong digit, ulong quotientDigit, ulong divisor) =>
        ((remainder << 32) | digit) - quotientDigit * divisor;
}
