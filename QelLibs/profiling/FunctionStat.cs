using System.Diagnostics;

namespace QelLibs;

/// <summary>The timings of one battle module, or of one tag within a module. Times are in microseconds.</summary>
public class FunctionStat
{
    private const int InitialMinTime = 9_999_999;

    /// <summary>Set while a measurement is open.</summary>
    public Stopwatch? watch;

    /// <summary>The module's number, or the tag.</summary>
    public int id;

    /// <summary>The nesting depth that the caller gave when it first timed the tag.</summary>
    public int depth;

    public int count;

    /// <summary>Stops at <see cref="int.MaxValue"/>, about 36 minutes.</summary>
    public int totalTime;

    public int minTime = InitialMinTime;
    public int maxTime;

    /// <summary>The latest measurement.</summary>
    public int curFrameTime;

    /// <summary>A module's records by tag.</summary>
    public Dictionary<int, FunctionStat>? details;

    /// <summary>Zeroes the numbers, those of the tags too. Open measurements go on.</summary>
    public void ResetStats()
    {
        count = totalTime = maxTime = curFrameTime = 0;
        minTime = InitialMinTime;
        if (details is null)
            return;

        foreach (var detail in details.Values)
            detail.ResetStats();
    }

    public void Release()
    {
        watch = null;
        details?.Clear();
        details = null;
    }

    public override string ToString() =>
        $"id:{(EnumProfileWatchFuncName)id},depth:{depth},count:{count},"
        + $"totalTime:{totalTime},minTime:{minTime},maxTime:{maxTime}";

    internal void Record(int durationUs)
    {
        count++;
        curFrameTime = durationUs;
        totalTime = Microseconds.Sum(totalTime, durationUs);
        minTime = Math.Min(minTime, durationUs);
        maxTime = Math.Max(maxTime, durationUs);
    }
}
