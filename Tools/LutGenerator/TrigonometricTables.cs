using System.Numerics;

namespace LutGenerator;

/// <summary>
/// The sine and the tangent of the first quadrant as raw <see cref="fix64"/> values, rounded to nearest. The arithmetic is
/// all integer, because the floating-point functions of two machines may differ in the last bit.
/// </summary>
public sealed class TrigonometricTables
{
    // The rotations lose about 20 of these bits, and the steepest tangent 35 more: plenty are left for 32.
    private const int WORKING_BITS = 192;
    private const int LAST = fix64.LUT_SIZE - 1;

    private static readonly BigInteger _one = BigInteger.One << WORKING_BITS;

    private readonly BigInteger[] _sines = new BigInteger[fix64.LUT_SIZE];

    public TrigonometricTables()
    {
        var quarterTurn = 2 * (ArctangentOfReciprocal(2) + ArctangentOfReciprocal(3));
        var (stepCos, stepSin) = CosineAndSine(quarterTurn / LAST);

        var (cos, sin) = (_one, BigInteger.Zero);
        for (var i = 0; i <= LAST; i++)
        {
            _sines[i] = sin;
            (cos, sin) = ((cos * stepCos - sin * stepSin) >> WORKING_BITS, (sin * stepCos + cos * stepSin) >> WORKING_BITS);
        }
    }

    public long[] Sine() => [.. _sines.Select(sine => RoundedRatio(sine, _one))];

    /// <summary>The last entry, at the pole, is <see cref="fix64.MaxValue"/>.</summary>
    public long[] Tangent() =>
        [.. _sines.Select((sine, i) => i == LAST ? fix64.MaxValue.RawValue : RoundedRatio(sine, _sines[LAST - i]))];

    private static long RoundedRatio(BigInteger numerator, BigInteger denominator) =>
        (long)(((numerator << fix64.FRACTIONAL_PLACES) + denominator / 2) / denominator);

    /// <summary>atan(1/n) = 1/n - 1/(3 n^3) + 1/(5 n^5) - ...</summary>
    private static BigInteger ArctangentOfReciprocal(int n)
    {
        var sum = BigInteger.Zero;
        var power = _one / n;
        for (var k = 1; !power.IsZero; k += 2)
        {
            sum += power / k;
            power /= -n * n;
        }

        return sum;
    }

    /// <summary>Both Taylor series at once: each term is the one before, turned a quarter and scaled by angle / k.</summary>
    private static (BigInteger Cos, BigInteger Sin) CosineAndSine(BigInteger angle)
    {
        var (cos, sin) = (BigInteger.Zero, BigInteger.Zero);
        var (cosTerm, sinTerm) = (_one, BigInteger.Zero);
        for (var k = 1; !cosTerm.IsZero || !sinTerm.IsZero; k++)
        {
            (cos, sin) = (cos + cosTerm, sin + sinTerm);
            (cosTerm, sinTerm) = (-sinTerm * angle / (k * _one), cosTerm * angle / (k * _one));
        }

        return (cos, sin);
    }
}
