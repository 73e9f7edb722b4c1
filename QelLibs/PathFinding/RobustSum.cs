namespace PathFinding;

/// <summary>
/// Addition without rounding. A value is an expansion: doubles whose bits do not overlap, smallest first, that add up to it.
/// A result holds no zeros, except that zero itself is <c>[0]</c>.
/// </summary>
public static class RobustSum
{
    public static double[] ScalarScalar(double a, double b)
    {
        var (error, sum) = TwoSum(a, b);
        return error != 0 ? [error, sum] : [sum];
    }

    public static double[] Sum(double[] e, double[] f)
    {
        if (e.Length == 1 && f.Length == 1)
            return ScalarScalar(e[0], f[0]);

        int takenOfE = 0, takenOfF = 0;
        var terms = new List<double>(e.Length + f.Length);
        var (low, high) = OrderedTwoSum(TakeSmallest(), TakeSmallest());
        while (takenOfE < e.Length || takenOfF < f.Length)
        {
            var (error, carry) = OrderedTwoSum(low, TakeSmallest());
            terms.Add(error);
            (low, high) = TwoSum(high, carry);
        }

        terms.AddRange(low, high);
        terms.RemoveAll(term => term == 0);
        return terms.Count > 0 ? [.. terms] : [0];

        double TakeSmallest() =>
            takenOfF == f.Length || (takenOfE < e.Length && Math.Abs(e[takenOfE]) < Math.Abs(f[takenOfF]))
                ? e[takenOfE++]
                : f[takenOfF++];
    }

    private static (double Error, double Sum) TwoSum(double a, double b)
    {
        var sum = a + b;
        var shareOfB = sum - a;
        var shareOfA = sum - shareOfB;
        return (b - shareOfB + (a - shareOfA), sum);
    }

    private static (double Error, double Sum) OrderedTwoSum(double smaller, double larger)
    {
        var sum = larger + smaller;
        return (smaller - (sum - larger), sum);
    }
}
