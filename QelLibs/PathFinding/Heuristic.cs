using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace PathFinding;

/// <summary>The search's estimate of the way that is left from a vertex to the target.</summary>
public static class Heuristic
{
    // Among equally promising vertices this favours the one nearer the target. Being 1 + 2^-20, it adds less than one step
    // to any path shorter than a million, and its product with a distance is exact.
    private const double TieBreak = 1.0000009536743164;

    /// <summary>The best of the lower bounds that the straight distance and each landmark give.</summary>
    /// <param name="tdist">The distance from each landmark to the target.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Run(double[] tdist, int tx, int ty, Vertex node) =>
        Run(tdist, tx, ty, node.X, node.Y, node.Landmark);

    /// <param name="toNode">The distance from each landmark to the cell (x, y).</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Run(ReadOnlySpan<double> tdist, int tx, int ty, int x, int y, ReadOnlySpan<double> toNode)
    {
        ReadOnlySpan<double> toTarget = tdist[..LandmarksHelper.NUM_LANDMARKS];
        toNode = toNode[..LandmarksHelper.NUM_LANDMARKS];
        var bounds = Vector256.MaxNative(
            Vector256.MaxNative(Bounds(toTarget, toNode, 0), Bounds(toTarget, toNode, 4)),
            Vector256.MaxNative(Bounds(toTarget, toNode, 8), Bounds(toTarget, toNode, 12)));
        return Finish(bounds, Point.Distance(x, y, tx, ty));
    }

    /// <param name="toNode">The distance from each landmark to the cell (x, y), each a whole number that a float holds.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Run(ReadOnlySpan<double> tdist, int tx, int ty, int x, int y, ReadOnlySpan<float> toNode)
    {
        ReadOnlySpan<double> toTarget = tdist[..LandmarksHelper.NUM_LANDMARKS];
        var (first, second) = Vector256.Widen(Vector256.Create(toNode[..LandmarksHelper.NUM_LANDMARKS]));
        var (third, fourth) = Vector256.Widen(Vector256.Create(toNode[(LandmarksHelper.NUM_LANDMARKS / 2)..]));
        var bounds = Vector256.MaxNative(
            Vector256.MaxNative(Vector256.Create(toTarget) - first, Vector256.Create(toTarget[4..]) - second),
            Vector256.MaxNative(Vector256.Create(toTarget[8..]) - third, Vector256.Create(toTarget[12..]) - fourth));
        return Finish(bounds, Point.Distance(x, y, tx, ty));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Finish(Vector256<double> bounds, double distance)
    {
        var pair = Vector128.MaxNative(bounds.GetLower(), bounds.GetUpper());
        return double.MaxNative(double.MaxNative(pair[0], pair[1]), distance) * TieBreak;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Bounds(ReadOnlySpan<double> toTarget, ReadOnlySpan<double> toNode, int first) =>
        Vector256.Create(toTarget[first..]) - Vector256.Create(toNode[first..]);
}
