/*
 * Tests fixed_math: powers, logarithms, interpolation, angles and smoothing. The exact tests
 * rebuild each formula from the operations in Exact, with the same grouping, because each product
 * or quotient rounds and another grouping would change the last bits. The remaining tests use
 * small numbers that can be checked by hand, and the smoothing run feeds position and velocity
 * from one step into the next.
 */
using CsCheck;
using static QelLibs.Tests.Exact;
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class FixedMathTests
{
    // Gameplay assemblies know these as classes with a public empty constructor, not as static classes.
    [Theory]
    [InlineData(typeof(fixed_math))]
    [InlineData(typeof(GameRandom))]
    public void Holders_of_static_functions_can_be_constructed(Type holder) =>
        Assert.IsType(holder, Activator.CreateInstance(holder));

    [Fact]
    public void Powers_and_logarithms_are_exact() => ForAll(x =>
    {
        // The remainder keeps the exponent of Pow2 strictly between -32 and 32. Setting the lowest
        // bit makes the whole exponent odd, from -5 to 7, so that a negative base must give a
        // negative power.
        var (inRange, exponent) = (x % (32 * One), (int)(x % 7) | 1);
        // Pow works on the magnitude, as 2 to the exponent times log2 of |x|; the sign is put back
        // in the last assertion.
        var power = Pow2(Mul(exponent * One, Log2(Abs(x))));

        AssertRaw(Pow2(x), fixed_math.Pow2(Raw(x)));
        AssertRaw(Pow2(inRange), fixed_math.Pow2(Raw(inRange)));
        AssertRaw(Log2(x), fixed_math.Log2(Raw(x)));
        AssertRaw(FastMul(Log2(x), fix64.LN2), fixed_math.Ln(Raw(x)));
        AssertRaw(x == 0 ? 0 : x < 0 ? Neg(power) : power, fixed_math.Pow(Raw(x), exponent));
    });

    [Theory]
    [InlineData(-2, 3, -8 * One)]
    [InlineData(-2, 2, 4 * One)]
    [InlineData(-2, -1, -One / 2)]
    [InlineData(0, 0, One)]
    [InlineData(0, -1, MaxValue)]
    [InlineData(2, 40, MaxValue)]
    public void Whole_powers_keep_their_sign_and_saturate(int b, int exponent, long raw) =>
        AssertRaw(raw, fixed_math.Pow(b, exponent));

    [Fact]
    public void Interpolation_clamps_its_amount_and_a_crossed_clamp_prefers_the_lower_bound()
    {
        Assert.Equal([10, 15, 30], new[] { -1, Fix(0.25), 2 }.Select(amount => fixed_math.Lerp(10, 30, amount)));
        // The range runs downwards from 30 to 10, so 15 lies at (15 - 30) / (10 - 30) = 0.75,
        // while 0 is past its end and 40 before its start.
        Assert.Equal([1, Fix(0.75), 0], new fix64[] { 0, 15, 40 }.Select(value => fixed_math.InverseLerp(30, 10, value)));
        // At 0.25 the curve t * t * (3 - 2t) gives 0.15625, and 32 times that is 5.
        Assert.Equal([0, 5, 32], new[] { -1, Fix(0.25), 2 }.Select(amount => fixed_math.SmoothStep(0, 32, amount)));
        Assert.Equal(fix64.Zero, fixed_math.InverseLerp(3, 3, 9));
        // The weights apply to the differences from the first value: 10 + 0.5 * 4 + 0.25 * 8 = 14.
        Assert.Equal(Fix(14), fixed_math.Barycentric(10, 14, 18, fix64.Half, Fix(0.25)));
        Assert.Equal(Fix(5), fixed_math.Clamp(3, 5, 1));
    }

    [Fact]
    public void Hermite_is_exact() => AnyRaw.Array[5].Sample(raws =>
    {
        var (from, slope1, to, slope2, t) = (raws[0], raws[1], raws[2], raws[3], raws[4]);
        // The ends return their points directly; in between this is a cubic in t whose
        // coefficients are built from both points and slopes.
        var expected = t == 0 ? from : t == One ? to : from + Mul(slope1, t)
            + Mul(slope1 + slope2 + Mul(2 * One, from) - Mul(2 * One, to), Mul(Mul(t, t), t))
            + Mul(Mul(3 * One, to) - slope2 - Mul(3 * One, from) - Mul(2 * One, slope1), Mul(t, t));

        AssertRaw(expected, fixed_math.Hermite(Raw(from), Raw(slope1), Raw(to), Raw(slope2), Raw(t)));
    }, iter: 10_000);

    /// <summary>
    /// The result is not wrapped: 350 moves on to 365. Half a turn counts as +180 in either
    /// direction. From 725 the remaining 5 degrees are less than the step, so the move ends at 730,
    /// the start plus the difference, and not at 10.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20, 365)]
    [InlineData(10, 350, -20, -5)]
    [InlineData(0, 180, 180, 15)]
    [InlineData(0, -180, 180, 15)]
    [InlineData(725, 10, 5, 730)]
    public void Angles_move_the_shorter_way_round(int from, int to, int delta, int afterFifteenDegrees) => Assert.Equal(
        (Fix(delta), Fix(afterFifteenDegrees)), (fixed_math.DeltaAngle(from, to), fixed_math.MoveTowardsAngle(from, to, 15)));

    [Fact]
    public void A_smoothing_step_is_exact() => AnyRaw.Array[6].Sample(raws =>
    {
        var (current, goal, velocity, maxSpeed, step) = (raws[0], raws[1], raws[2], raws[4], raws[5]);
        // The smoothing time has a lower limit of raw 429497, about 0.0001. The call below passes
        // the time as drawn, so SmoothDamp has to apply that limit itself.
        var time = Math.Max(429497, raws[3]);
        var (omega, limit) = (Div(2 * One, time), Mul(maxSpeed, time));
        var k = Div(One, One + Mul(omega, step));
        // A drawn speed may be negative and cross the two bounds, so it matters that the lower one
        // is tested first.
        var change = current - goal < Neg(limit) ? Neg(limit) : Math.Min(current - goal, limit);
        var temp = Mul(velocity + Mul(omega, change), step);
        var output = current - change + Mul(change + temp, k);
        // If the output has passed the goal, or the two start out equal, the result is the goal
        // itself. The velocity is then zero divided by the step, done with Div because the step
        // may be zero as well.
        var expected = (goal - current > 0) == (output > goal)
            ? (goal, Div(0, step))
            : (output, Mul(velocity - Mul(omega, temp), k));

        var carried = Raw(velocity);
        var actual = fixed_math.SmoothDamp(Raw(current), Raw(goal), ref carried, Raw(raws[3]), Raw(maxSpeed), Raw(step));

        Assert.Equal(expected, (actual.RawValue, carried.RawValue));
    }, iter: 10_000);

    [Fact]
    public void Smoothing_arrives_without_overshoot_and_honours_a_speed_limit()
    {
        fix64 free = 0, limited = 0, freeVelocity = 0, limitedVelocity = 0;
        for (var step = 0; step < 500; step++)
        {
            free = fixed_math.SmoothDamp(free, 100_000, ref freeVelocity, fix64.Half);
            limited = fixed_math.SmoothDamp(limited, 100_000, ref limitedVelocity, fix64.Half, 10);
            // Checking inside the loop catches an overshoot that later steps would undo.
            Assert.True(free <= 100_000);
        }

        Assert.Equal(100_000, free.AsDouble(), 1.0);
        Assert.InRange(limited.AsDouble(), 40, 50);
    }
}
