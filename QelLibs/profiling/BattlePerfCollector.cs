/*
 * Gathers one battle at a time into four duration histograms, jank counts and warm-up figures, all
 * in static state. Start clears that state and opens the battle; each phase then takes a timestamp
 * from Begin and hands it to its End call, while RecordFrame takes the whole frame's delta.
 * RecordFrame also counts the warm-up down, and until that reaches zero the phase samples are
 * dropped. Finish closes the battle and copies the numbers out.
 */
using System.Diagnostics;

namespace QelLibs;

/// <summary>
/// Collects the phase and frame times of the running battle, in constant time a sample. Calls that do not fit its state are
/// ignored, so the battle loop needs no guards.
/// </summary>
internal static class BattlePerfCollector
{
    private const int JankUs = 50_000;
    private const int BigJankUs = 100_000;

    private const BattlePerfSuspendReason UploadInvalidReasons = BattlePerfSuspendReason.ApplicationPause
        | BattlePerfSuspendReason.ApplicationFocus | BattlePerfSuspendReason.Network | BattlePerfSuspendReason.BattlePause;

    private static readonly DurationHist _logic = new();
    private static readonly DurationHist _viewUpdate = new();
    private static readonly DurationHist _viewLate = new();
    private static readonly DurationHist _frame = new();

    private static int _jank;
    private static int _bigJank;
    private static int _logicBudgetUs;
    private static int _viewBudgetUs;
    private static BattlePerfSuspendReason _suspendReasons;
    private static bool _skipNextFrame;
    private static bool _uploadEligible;
    private static int _warmupLeft;
    private static int _warmupFrames;
    private static int _warmupMaxFrameUs;

    public static bool IsActive { get; private set; }

    /// <summary>
    /// Turns false as soon as Finish clears IsActive, so a caller has to read it before finishing.
    /// </summary>
    public static bool IsUploadEligible => IsActive && _uploadEligible;

    private static bool IsSuspended => _suspendReasons != BattlePerfSuspendReason.None;

    private static bool IsMainWindow => IsActive && !IsSuspended && _warmupLeft == 0;

    public static void Start(int logicBudgetMs, int viewBudgetMs, int warmupFrames)
    {
        _logic.Reset();
        _viewUpdate.Reset();
        _viewLate.Reset();
        _frame.Reset();
        _jank = _bigJank = _warmupFrames = _warmupMaxFrameUs = 0;
        // A budget below 1 ms is raised to 1 ms, as when a target of 2000 fps gives 1000 / 2000 =
        // 0 in whole milliseconds.
        _logicBudgetUs = Math.Max(1, logicBudgetMs) * 1000;
        _viewBudgetUs = Math.Max(1, viewBudgetMs) * 1000;
        _warmupLeft = Math.Max(0, warmupFrames);
        _suspendReasons = BattlePerfSuspendReason.None;
        _skipNextFrame = false;
        _uploadEligible = true;
        IsActive = true;
    }

    public static void SetSuspended(BattlePerfSuspendReason reason, bool suspended)
    {
        if (!IsActive)
            return;

        if (suspended)
        {
            _suspendReasons |= reason;
            // Resuming does not bring the eligibility back; only the next Start does.
            _uploadEligible &= (reason & UploadInvalidReasons) == BattlePerfSuspendReason.None;
        }
        else if (IsSuspended)
        {
            // Reasons overlap: with ApplicationPause and Network set (1 | 4 = 5), lifting the
            // pause leaves 4, and the battle stays suspended until Network is lifted too.
            _suspendReasons &= ~reason;

            // The next frame's delta spans the suspension.
            _skipNextFrame |= !IsSuspended;
        }
    }

    /// <summary>The timestamp to hand to an end call; 0, which those ignore, while no battle is collected.</summary>
    public static long Begin() => IsActive ? Stopwatch.GetTimestamp() : 0;

    public static void EndLogic(long beginTimestamp) => End(_logic, beginTimestamp, _logicBudgetUs);

    public static void EndViewUpdate(long beginTimestamp) => End(_viewUpdate, beginTimestamp, _viewBudgetUs);

    public static void EndViewLate(long beginTimestamp) => End(_viewLate, beginTimestamp, _viewBudgetUs);

    public static void RecordFrame(float deltaSeconds)
    {
        if (deltaSeconds is <= 0 or float.NaN || !IsActive || IsSuspended)
            return;

        // Comes before the warm-up, so the dropped frame does not use up one of the warm-up
        // frames.
        if (_skipNextFrame)
        {
            _skipNextFrame = false;
            return;
        }

        var frameUs = Microseconds.FromSeconds(deltaSeconds);
        if (_warmupLeft > 0)
        {
            _warmupLeft--;
            _warmupFrames++;
            _warmupMaxFrameUs = Math.Max(_warmupMaxFrameUs, frameUs);
            return;
        }

        _frame.Add(frameUs, _viewBudgetUs);
        // The larger limit is tested first, so a frame of 120 ms counts as a big jank only and not
        // in both counters.
        if (frameUs >= BigJankUs)
            _bigJank++;
        else if (frameUs >= JankUs)
            _jank++;
    }

    public static void Finish(out BattlePerfMetrics metrics)
    {
        IsActive = false;
        metrics = new(
            _logic.Snapshot(), _viewUpdate.Snapshot(), _viewLate.Snapshot(), _frame.Snapshot(),
            _jank, _bigJank, _warmupFrames, _warmupMaxFrameUs);
    }

    private static void End(DurationHist series, long beginTimestamp, int budgetUs)
    {
        // Judged when the phase ends, so one that began before a suspension and ends within it is
        // dropped.
        if (beginTimestamp != 0 && IsMainWindow)
            series.Add(Microseconds.FromTicks(Stopwatch.GetTimestamp() - beginTimestamp), budgetUs);
    }
}
