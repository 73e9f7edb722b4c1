using QelLibs;

namespace PathFinding;

/// <summary>Arrays of one distance for each landmark.</summary>
public static class LandmarksHelper
{
    public const int NUM_LANDMARKS = 16;

    /// <summary>No landmark reached: every entry is the largest double.</summary>
    public static readonly double[] EmptyLandMarks = [.. Enumerable.Repeat(double.MaxValue, NUM_LANDMARKS)];

    public static double[] Clone() => [.. EmptyLandMarks];

    public static void Reset(double[]? landmark)
    {
        if (landmark is { Length: NUM_LANDMARKS })
            Array.Fill(landmark, double.MaxValue);
        else
            GameLog.Error("Invalid landmark array to reset!");
    }
}
