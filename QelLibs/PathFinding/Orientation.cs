namespace PathFinding;

/// <summary>Which way three integer points turn. A point is an array of x and y.</summary>
public static class Orientation
{
    public const double EPSILON = 1.1102230246251565e-16;
    public const double ERRBOUND3 = (3 + 16 * EPSILON) * EPSILON;
    public const double SPLITTER = (1 << 27) + 1;

    /// <summary>Positive for (0,0), (0,1), (1,0), negative for the opposite turn, 0 on a line. Only the sign is exact.</summary>
    public static double Orientation3(int[] a, int[] b, int[] c)
    {
        // The difference of two coordinates can overflow an int, but is exact in a double.
        var l = ((double)a[1] - c[1]) * ((double)b[0] - c[0]);
        var r = ((double)a[0] - c[0]) * ((double)b[1] - c[1]);
        var det = l - r;

        // Products of opposite signs cannot cancel, so they always pass this test.
        return Math.Abs(det) >= ERRBOUND3 * Math.Abs(l + r) ? det : Orientation3Exact(a, b, c);
    }

    /// <summary>The largest term of the same determinant, evaluated without rounding.</summary>
    public static double Orientation3Exact(int[] m0, int[] m1, int[] m2) =>
        RobustDiff.Subtract(RobustSum.Sum(Minor(m1, m2), Minor(m0, m1)), Minor(m0, m2))[^1];

    /// <summary>The exact product as its rounding error, which may be 0, and its rounded value.</summary>
    public static double[] Prod(double a, double b)
    {
        var product = a * b;
        var (aHigh, aLow) = Split(a);
        var (bHigh, bLow) = Split(b);
        var rest = product - aHigh * bHigh - aLow * bHigh - aHigh * bLow;
        return [aLow * bLow - rest, product];
    }

    private static double[] Minor(int[] p, int[] q) => RobustSum.Sum(Prod(p[1], q[0]), Prod(-(double)q[1], p[0]));

    /// <summary>Two halves of at most 26 bits each, so that products of halves are never rounded.</summary>
    private static (double High, double Low) Split(double value)
    {
        var scaled = SPLITTER * value;
        var high = scaled - (scaled - value);
        return (high, value - high);
    }
}
