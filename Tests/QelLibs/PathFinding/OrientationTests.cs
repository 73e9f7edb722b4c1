/*
 * Tests the sign that tells which way three points turn, and the arithmetic on expansions. An
 * expansion is a list of doubles, smallest first, whose sum is a value that one double may be
 * unable to hold. Orientation3 is checked against expected signs and BigInteger arithmetic, and
 * Orientation3Exact against the same expected signs.
 */
using System.Numerics;

namespace PathFinding.Tests;

public class OrientationTests
{
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1, -1)]
    [InlineData(0, 0, 0, 1, 1, 0, 1)]
    [InlineData(1, 2, 3, 6, 5, 10, 0)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, int.MinValue, 1)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, 0, 0, 0)]
    public void Both_evaluations_give_the_sign_of_the_turn(int ax, int ay, int bx, int by, int cx, int cy, int sign)
    {
        Assert.Equal(sign, Math.Sign(Orientation.Orientation3([ax, ay], [bx, by], [cx, cy])));
        Assert.Equal(sign, Math.Sign(Orientation.Orientation3Exact([ax, ay], [bx, by], [cx, cy])));
    }

    [Fact]
    public void The_sign_is_exact_where_doubles_cannot_tell_the_points_from_a_line()
    {
        var random = new Random(1);
        for (var i = 0; i < 10_000; i++)
        {
            // With c about 2^30 or more away from a and b, the products reach about 2^60, far past
            // the 2^53 up to which doubles hold every whole number, while a and b differ by 2 at
            // most.
            var far = random.Next(1 << 29, 1 << 30);
            int[] a = Near(far), b = Near(far), c = Near(-far);
            var exact = (BigInteger)(a[1] - c[1]) * (b[0] - c[0]) - (BigInteger)(a[0] - c[0]) * (b[1] - c[1]);

            Assert.Equal(exact.Sign, Math.Sign(Orientation.Orientation3(a, b, c)));
        }

        int[] Near(int value) => [value + random.Next(3), value + random.Next(3)];
    }

    [Fact]
    public void Expansions_keep_what_rounding_would_lose_and_drop_zeros()
    {
        Assert.Equal([0, 42], Orientation.Prod(6, 7));
        // The square of 2^30 + 1 is 2^60 + 2^31 + 1, which needs 61 bits, so the 1 gets a
        // component of its own.
        Assert.Equal([1, (1L << 60) + (1L << 31)], Orientation.Prod((1 << 30) + 1, (1 << 30) + 1));
        Assert.Equal([1, 1e16], RobustSum.ScalarScalar(1e16, 1));
        // The second number is added as given: 5 and -2 make 3.
        Assert.Equal([3], RobustDiff.ScalarScalar(5, -2));
        Assert.Equal([0], RobustSum.Sum([0], [0]));
        Assert.Equal([1, 1e20, 1e40], RobustSum.Sum([1, 1e40], [1e20]));
        Assert.Equal([-3], RobustDiff.Subtract([1, 1e40], [4, 1e40]));
        Assert.Equal([0], RobustDiff.Subtract([1, 1e40], [1, 1e40]));
    }
}
