namespace PathFinding;

/// <summary>Whole-matrix operations. Each returns a new matrix.</summary>
public static class Extensions
{
    public static T[,] Transpose<T>(this T[,] m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var result = new T[m.GetLength(1), m.GetLength(0)];
        for (var i = 0; i < m.GetLength(0); i++)
        {
            for (var j = 0; j < m.GetLength(1); j++)
                result[j, i] = m[i, j];
        }

        return result;
    }

    /// <summary>At each place, the sum of the rectangle from [0, 0] up to and including that place.</summary>
    public static int[,] IntegralSum(this int[,] m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var sums = new int[m.GetLength(0), m.GetLength(1)];
        for (var i = 0; i < m.GetLength(0); i++)
        {
            var rowSum = 0;
            for (var j = 0; j < m.GetLength(1); j++)
            {
                rowSum += m[i, j];
                sums[i, j] = i > 0 ? rowSum + sums[i - 1, j] : rowSum;
            }
        }

        return sums;
    }
}
