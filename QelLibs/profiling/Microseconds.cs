using System.Diagnostics;
using System.Globalization;

namespace QelLibs;

/// <summary>The profiler's durations: 32-bit microsecond counts that stop at the largest value instead of wrapping.</summary>
internal static class Microseconds
{
    private const int PerSecond = 1_000_000;

    // Just beyond the largest count, and small enough for its product with PerSecond to fit.
    private static readonly long _maxTicks = (int.MaxValue / PerSecond + 1) * Stopwatch.Frequency;

    public static int FromTicks(long stopwatchTicks) =>
        int.CreateSaturating(Math.Clamp(stopwatchTicks, 0, _maxTicks) * PerSecond / Stopwatch.Frequency);

    /// <summary>Rounds to the nearest microsecond.</summary>
    public static int FromSeconds(double seconds) => int.CreateSaturating(seconds * PerSecond + 0.5);

    public static int Sum(int leftUs, int rightUs) => int.CreateSaturating((long)leftUs + rightUs);

    /// <summary>Milliseconds with one decimal, in the device's number format.</summary>
    public static string FormatMs(double microseconds) => (microseconds / 1000).ToString("F1", CultureInfo.CurrentCulture);
}
