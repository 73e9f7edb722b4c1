namespace QelLibs;

/// <summary>
/// Scalar functions over <see cref="fix64"/>: clamping, interpolation, powers, angles and smoothing. All members are static;
/// the class is not, because gameplay assemblies know it as a class with a public empty constructor.
/// </summary>
public class fixed_math
{
    public static readonly fix64 Pi = fix64.Pi;
    public static readonly fix64 PiOver2 = fix64.PiOver2;
    public static readonly fix64 Epsilon = fix64.Epsilon;
    public static readonly fix64 Deg2Rad = fix64.Deg2Rad;
    public static readonly fix64 Rad2Deg = fix64.Rad2Deg;
    public static readonly fix64 Infinity = fix64.MaxValue;

    public static fix64 Sqrt(fix64 number) => fix64.Sqrt(number);

    public static fix64 Asin(fix64 value) => fix64.Asin(value);

    public static fix64 Acos(fix64 value) => fix64.Acos(value);

    public static fix64 Atan2(fix64 y, fix64 x) => fix64.Atan2(y, x);

    public static fix64 Floor(fix64 value) => fix64.Floor(value);

    public static fix64 Ceiling(fix64 value) => fix64.Ceiling(value);

    public static fix64 Round(fix64 value) => fix64.Round(value);

    public static fix64 Abs(fix64 value) => fix64.Abs(value);

    public static int Sign(fix64 value) => fix64.Sign(value);

    public static fix64 Min(fix64 val1, fix64 val2) => val1 < val2 ? val1 : val2;

    public static fix64 Max(fix64 val1, fix64 val2) => val2 < val1 ? val1 : val2;

    public static fix64 Max(fix64 val1, fix64 val2, fix64 val3) => Max(Max(val1, val2), val3);

    /// <summary>The lower bound is tested first, which decides the result when the bounds are crossed.</summary>
    public static fix64 Clamp(fix64 value, fix64 min, fix64 max) => value < min ? min : value > max ? max : value;

    public static fix64 Clamp01(fix64 value) => Clamp(value, fix64.Zero, fix64.One);

    public static fix64 Distance(fix64 value1, fix64 value2) => Abs(value1 - value2);

    public static fix64 Lerp(fix64 value1, fix64 value2, fix64 amount) => value1 + (value2 - value1) * Clamp01(amount);

    public static fix64 InverseLerp(fix64 value1, fix64 value2, fix64 amount) =>
        value1 == value2 ? fix64.Zero : Clamp01((amount - value1) / (value2 - value1));

    public static fix64 Barycentric(fix64 value1, fix64 value2, fix64 value3, fix64 amount1, fix64 amount2) =>
        value1 + (value2 - value1) * amount1 + (value3 - value1) * amount2;

    public static fix64 Hermite(fix64 value1, fix64 tangent1, fix64 value2, fix64 tangent2, fix64 amount)
    {
        if (amount == fix64.Zero)
            return value1;

        if (amount == fix64.One)
            return value2;

        var square = amount * amount;
        var cube = square * amount;
        return value1
            + (tangent1 + tangent2 + 2 * value1 - 2 * value2) * cube
            + (3 * value2 - tangent2 - 3 * value1 - 2 * tangent1) * square
            + tangent1 * amount;
    }

    public static fix64 SmoothStep(fix64 value1, fix64 value2, fix64 amount) =>
        Hermite(value1, fix64.Zero, value2, fix64.Zero, Clamp01(amount));

    /// <summary>2^x. From 31 up it is <see cref="fix64.MaxValue"/>, and from -31 down the reciprocal of that.</summary>
    public static fix64 Pow2(fix64 x)
    {
        if (x < fix64.Zero)
            return fix64.One / Pow2(-x);

        if (x >= fix64.Log2Max)
            return fix64.MaxValue;

        // The exponential series covers the fraction, and a shift the integer part.
        var fraction = x - Floor(x);
        var sum = fix64.One;
        var term = fix64.One;
        for (var i = 1; term != fix64.Zero; i++)
        {
            term = fix64.FastMul(fix64.FastMul(fraction, term), fix64.Ln2) / i;
            sum += term;
        }

        return fix64.FromRaw(sum.RawValue << x.AsInt());
    }

    /// <summary>Zero gives <see cref="fix64.NegativeInfinity"/>, and a negative number <see cref="fix64.NaN"/>.</summary>
    public static fix64 Log2(fix64 x)
    {
        if (x <= fix64.Zero)
            return x == fix64.Zero ? fix64.NegativeInfinity : fix64.NaN;

        var exponent = 31 - fix64.CountLeadingZeroes((ulong)x.RawValue);
        var mantissa = fix64.FromRaw(exponent < 0 ? x.RawValue << -exponent : x.RawValue >> exponent);
        var logarithm = exponent * fix64.ONE;

        // Squaring doubles the logarithm, and so brings its next fraction bit to the front.
        for (var bit = fix64.HALF; bit != 0; bit >>= 1)
        {
            mantissa = fix64.FastMul(mantissa, mantissa);
            if (mantissa >= fix64.Two)
            {
                mantissa = fix64.FromRaw(mantissa.RawValue >> 1);
                logarithm += bit;
            }
        }

        return fix64.FromRaw(logarithm);
    }

    public static fix64 Ln(fix64 x) => fix64.FastMul(Log2(x), fix64.Ln2);

    /// <summary>Goes through the logarithm, so only powers of two come out exact.</summary>
    public static fix64 Pow(fix64 b, int exp)
    {
        if (b == fix64.One || exp == 0)
            return fix64.One;

        if (b == fix64.Zero)
            return exp < 0 ? fix64.MaxValue : fix64.Zero;

        var magnitude = Pow2(exp * Log2(Abs(b)));
        return b < fix64.Zero && int.IsOddInteger(exp) ? -magnitude : magnitude;
    }

    public static fix64 Repeat(fix64 t, fix64 length) => t - Floor(t / length) * length;

    /// <summary>The shorter turn from one angle to the other, in degrees; half a turn is +180.</summary>
    public static fix64 DeltaAngle(fix64 current, fix64 target)
    {
        var delta = Repeat(target - current, fix64.Deg360);
        return delta > fix64.Deg180 ? delta - fix64.Deg360 : delta;
    }

    public static fix64 MoveTowards(fix64 current, fix64 target, fix64 maxDelta) =>
        Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    public static fix64 MoveTowardsAngle(fix64 current, fix64 target, fix64 maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    /// <summary>One step of 0.01, with no speed limit.</summary>
    public static fix64 SmoothDamp(fix64 current, fix64 target, ref fix64 currentVelocity, fix64 smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Infinity);

    /// <summary>One step of 0.01.</summary>
    public static fix64 SmoothDamp(fix64 current, fix64 target, ref fix64 currentVelocity, fix64 smoothTime, fix64 maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, fix64.EN2);

    /// <summary>One step of a critically damped spring that pulls toward the target and never passes it.</summary>
    public static fix64 SmoothDamp(
        fix64 current, fix64 target, ref fix64 currentVelocity, fix64 smoothTime, fix64 maxSpeed, fix64 deltaTime)
    {
        smoothTime = Max(fix64.EN4, smoothTime);
        var frequency = fix64.Two / smoothTime;
        var decay = fix64.One / (fix64.One + frequency * deltaTime);

        var maxStretch = maxSpeed * smoothTime;
        var stretch = Clamp(current - target, -maxStretch, maxStretch);
        var drift = (currentVelocity + frequency * stretch) * deltaTime;
        var next = current - stretch + (stretch + drift) * decay;

        // A time step of zero makes this velocity MaxValue, as any division by zero does. Peers do the same.
        var overshoots = (target - current > fix64.Zero) == (next > target);
        currentVelocity = overshoots ? fix64.Zero / deltaTime : (currentVelocity - frequency * drift) * decay;
        return overshoots ? target : next;
    }
}
