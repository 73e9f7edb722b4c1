/*
 * Checks the square root, the trigonometric functions and their inverses in three ways: against
 * fixed raw results, bit for bit against the model in Exact, and within a tolerance against
 * System.Math. Inputs come from Operands as raw values, in which 1.0 is 4294967296. The exact
 * checks notice a change in the last bit; the tolerances show that the results also lie near the
 * true ones.
 */
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class Fix64FunctionTests
{
    [Fact]
    public void Known_arguments_give_the_known_bits()
    {
        // A negative argument gives 0 instead of an error. Raw 1 stands for 2^-32, whose root is
        // 2^-16, or raw 65536.
        Assert.Equal([0, Raw(65536), fix64.Half, 10], new[] { -1, Raw(1), Fix(0.25), 100 }.Select(fix64.Sqrt));
        AssertRaw(6074001000, fix64.Sqrt(2));
        AssertRaw(7439101574, fix64.Sqrt(3));
        Assert.Equal((fix64.One, fix64.One), (fix64.Sin(fix64.PiOver2), fix64.Cos(0)));
        AssertRaw(3373259411, fix64.Atan(1));
        AssertRaw(3391075653, fix64.Atan2(1, 1));
        AssertRaw(-10101962051, fix64.Atan2(-1, -1));
        Assert.Equal([0, fix64.Pi, fix64.PiOver2, Raw(4497679238)], new[] { 2, -1, 0, fix64.Half }.Select(fix64.Acos));
    }

    [Fact]
    public void Square_roots_are_exact_at_every_table_entry_and_between_them()
    {
        for (var topByte = 64L; topByte < 256; topByte++)
            AssertRaw(Exact.Sqrt(topByte << 24), fix64.Sqrt(Raw(topByte << 24)));

        ForAll(x => AssertRaw(Exact.Sqrt(x), fix64.Sqrt(Raw(x))));
    }

    [Fact]
    public void The_table_functions_read_the_right_entry_for_any_angle() => ForAll(x =>
    {
        AssertRaw(Exact.Sin(x, fast: false), fix64.Sin(Raw(x)));
        AssertRaw(Exact.Cos(x, fast: false), fix64.Cos(Raw(x)));
        AssertRaw(Exact.Sin(x, fast: true), fix64.FastSin(Raw(x)));
        AssertRaw(Exact.Cos(x, fast: true), fix64.FastCos(Raw(x)));
        AssertRaw(Exact.Tan(x), fix64.Tan(Raw(x)));
    });

    [Fact]
    public void The_inverse_functions_are_exact()
    {
        ForAll(x =>
        {
            AssertRaw(Exact.Atan(x), fix64.Atan(Raw(x)));
            AssertRaw(Exact.Acos(x), fix64.Acos(Raw(x)));
            // The remainder brings x strictly between -1 and 1, where π/2 less the arcsine has to
            // equal the arccosine.
            AssertRaw(Exact.Acos(x % Exact.One), fix64.PiOver2 - fix64.Asin(Raw(x % Exact.One)));
        });
        ForAll((y, x) => AssertRaw(Exact.Atan2(y, x), fix64.Atan2(Raw(y), Raw(x))));
    }

    [Fact]
    public void The_functions_stay_near_the_true_ones()
    {
        for (var angle = -7.0; angle < 7; angle += 0.013)
        {
            Assert.Equal(Math.Sin(angle), fix64.Sin(Fix(angle)).AsDouble(), 4e-6);
            Assert.Equal(Math.Cos(angle), fix64.FastCos(Fix(angle)).AsDouble(), 2e-5);
            // Tangent repeats each half turn, so both sides fold the angle into -π/2 to π/2 before
            // they are compared.
            Assert.Equal(Math.Atan(Math.Tan(angle)), fix64.Atan(fix64.Tan(Fix(angle))).AsDouble(), 1e-7);
            Assert.Equal(Math.Sqrt(angle + 7), fix64.Sqrt(Fix(angle + 7)).AsDouble(), 3e-5);
        }
    }

    [Fact]
    public void Atan2_holds_its_accuracy_on_the_steepest_slopes()
    {
        Assert.Equal((fix64.PiOver2, -fix64.PiOver2), (fix64.Atan2(10000, fix64.EN5), fix64.Atan2(-10000, fix64.EN5)));

        ForAll((y, x) =>
        {
            // Raw operands can go straight into Math.Atan2 because their common scale cancels in
            // the quotient.
            if (!fix64.IsZero(Raw(y)) && !fix64.IsZero(Raw(x)))
                Assert.Equal(Math.Atan2(y, x), fix64.Atan2(Raw(y), Raw(x)).AsDouble(), 0.005);
        });
    }
}
