namespace PathFinding;

/// <summary>Subtraction without rounding, on the expansions of <see cref="RobustSum"/>.</summary>
public static class RobustDiff
{
    /// <summary>A sum, despite the class: to subtract, pass <paramref name="b"/> negated.</summary>
    public static double[] ScalarScalar(double a, double b) => RobustSum.ScalarScalar(a, b);

    public static double[] Subtract(double[] e, double[] f) => RobustSum.Sum(e, Array.ConvertAll(f, term => -term));
}
