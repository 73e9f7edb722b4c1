/*
 * Checks the battle statistics of ProfilerWatchMgr: StartBattle opens a collection, RecordFrame
 * and the End...Sample methods feed it, and TryFinishBattle closes it and hands out the metrics.
 * Warm-up frames, suspensions and senseless values are filtered on the way. The manager is a
 * singleton with static switches, so Dispose has to restore the switches and end the battle after
 * each test. Expected values rely on the bucket ends of DurationHist, such as 1100 us for a frame
 * of 1000 us.
 */
using System.Diagnostics;
using Qel.Testing;
using static QelLibs.BattlePerfSuspendReason;
using static QelLibs.ProfilerWatchMgr;

namespace QelLibs.Tests;

public sealed class FrameStatisticsTests : IDisposable
{
    private readonly StaticFields _outerSwitches = new(typeof(ProfilerWatchMgr), typeof(DebugConst.Log));
    private readonly ProfilerWatchMgr _profiler = ProfilerWatchMgr.Instance;

    public void Dispose()
    {
        // The switches come first: a test may end with EnableBattlePerf off and a battle still
        // running, and in that state the battle cannot be finished.
        _outerSwitches.Dispose();
        _profiler.FinishBattle();
        _profiler.Release();
    }

    /// <summary>
    /// The budget is 1000 / fps in whole milliseconds: 60 gives 16 and 30 gives 33. A rate of 0
    /// counts as 60, and 2000 is raised to the minimum of 1 ms.
    /// </summary>
    [Theory]
    [InlineData(60, 0.016f)]
    [InlineData(0, 0.016f)]
    [InlineData(30, 0.033f)]
    [InlineData(2000, 0.001f)]
    public void The_frame_budget_follows_the_rate_of_the_first_start(int targetFps, float budgetSeconds)
    {
        _profiler.StartBattle(targetFps, 0);
        // Ignored because a battle is running. Had it counted, the budget would be a second and
        // neither frame would exceed it.
        _profiler.StartBattle(1, 0);
        Record(budgetSeconds, budgetSeconds + 0.000001f);

        Assert.Equal(1, Finish().Frame.OverBudget);
    }

    [Fact]
    public void Each_phase_has_its_own_series_and_budget()
    {
        // Taken before the battle starts, so its end must not count; Logic.Count stays 1.
        var beforeTheBattle = BeginSample();
        _profiler.StartBattle(targetFps: 1, 0);
        EndLogicSample(beforeTheBattle);
        // The frame budget is a full second here, yet 67 ms is over the logic budget and within
        // that of the view update.
        EndLogicSample(Ago(seconds: 0.067));
        EndViewUpdateSample(Ago(seconds: 0.067));
        EndViewLateSample(Ago(seconds: 2));
        // A start that lies in the future counts as a sample but must not reduce the total, which
        // the range below checks.
        EndViewLateSample(Ago(seconds: -60));

        var metrics = Finish();
        Assert.Equal((1, 1), (metrics.Logic.Count, metrics.Logic.OverBudget));
        Assert.Equal((1, 0), (metrics.ViewUpdate.Count, metrics.ViewUpdate.OverBudget));
        Assert.Equal((2, 1), (metrics.ViewLate.Count, metrics.ViewLate.OverBudget));
        Assert.InRange(metrics.ViewLate.TotalUs, 2_000_000, 3_000_000);
    }

    [Fact]
    public void Warm_up_frames_are_only_summarised()
    {
        // A negative number selects the default of 90 warm-up frames.
        _profiler.StartBattle(60, warmupFrames: -1);
        // These are 89 frames, so the logic sample still falls into the warm-up and is dropped. Of
        // the next two frames the first is the 90th and only the second is counted.
        Record([0.25f, .. Enumerable.Repeat(0.01f, 88)]);
        EndLogicSample(BeginSample());
        Record(0.01f, 0.02f);

        Assert.Equal(
            new() { Frame = new(1, 20_000, 20_000, 20_100, 1), WarmupFrames = 90, WarmupMaxFrameUs = 250_000 }, Finish());
    }

    /// <summary>
    /// The deltas are 1, 2, 4, 8 and 16 ms, so the sum tells which frames counted: 17 = 1 + 16.
    /// </summary>
    [Fact]
    public void Nothing_counts_while_suspended_nor_does_the_frame_that_spans_the_suspension()
    {
        _profiler.StartBattle(60, 0);
        // Suspending for no reason and lifting a reason that was not set both change nothing.
        SetBattlePerfSuspended(None, true);
        SetBattlePerfSuspended(Network, false);
        Record(0.001f);
        Assert.True(IsBattlePerfUploadEligible);

        SetBattlePerfSuspended(Network | BattlePause, true);
        // BattlePause still holds, so collection stays suspended until the last reason is lifted.
        SetBattlePerfSuspended(Network, false);
        EndLogicSample(BeginSample());
        Record(0.002f, 0.004f);
        SetBattlePerfSuspended(BattlePause, false);
        EndViewLateSample(BeginSample());
        // NaN is ignored without using up the one frame to be skipped, so 8 ms is dropped as the
        // frame spanning the suspension and 16 ms counts.
        Record(float.NaN, 0.008f, 0.016f);
        // Once a battle has been suspended it stays ineligible, even after it resumes.
        Assert.False(IsBattlePerfUploadEligible);

        var metrics = Finish();
        Assert.Equal((17_000, 0, 1), (metrics.Frame.TotalUs, metrics.Logic.Count, metrics.ViewLate.Count));
    }

    [Fact]
    public void Sums_saturate_and_senseless_deltas_are_ignored_or_capped()
    {
        _profiler.StartBattle(60, 0);
        // NaN, zero and negative deltas are ignored, which leaves four. Each 1500 s fits into an
        // int as 1,500,000,000 us, but two of them already exceed it; the last two deltas are
        // capped individually.
        Record(float.NaN, 0, -1, 1500, 1500, 1e30f, float.PositiveInfinity);
        EndLogicSample(Ago(seconds: 3 * 3600));

        var metrics = Finish();
        Assert.Equal(new(4, int.MaxValue, int.MaxValue, int.MaxValue, 4), metrics.Frame);
        Assert.Equal(int.MaxValue, metrics.Logic.MaxUs);
    }

    [Fact]
    public void A_battle_finishes_once_and_leaves_nothing_to_the_next()
    {
        _profiler.StartBattle(60, 1);
        Record(0.2f, 0.2f, 0.06f);
        EndLogicSample(BeginSample());
        // Left suspended on purpose: the next battle must start without the suspension and without
        // a skipped frame.
        SetBattlePerfSuspended(ApplicationPause, true);
        var first = Finish();

        Assert.Equal((false, default), (_profiler.TryFinishBattle(out var second), second));
        // The failed second attempt does not wipe the stored report; only the next start does.
        Assert.Equal(first, _profiler.LastReport);

        CurrentFrame = 7;
        _profiler.StartBattle(60, 0);
        Assert.Equal((-1, true, default), (CurrentFrame, IsBattlePerfUploadEligible, _profiler.LastReport));
        Record(0.001f);
        Assert.Equal(new() { Frame = new(1, 1000, 1000, 1100, 0) }, Finish());
        Assert.False(IsBattlePerfUploadEligible);
    }

    [Fact]
    public void A_session_finishes_the_running_battle_once_and_keeps_its_result()
    {
        var session = new BattlePerfSession();
        // Finishing without a start is harmless and leaves the report at its default.
        session.Finish();
        Assert.Equal(default, session.LastReport);

        Assert.True(session.TryStart(60, 0));
        Record(0.001f);
        session.Finish();
        session.Finish();

        Assert.False(IsStatActive);
        Assert.Equal(new() { Frame = new(1, 1000, 1000, 1100, 0) }, session.LastReport);
    }

    [Fact]
    public void Switched_off_it_neither_starts_nor_finishes()
    {
        EnableBattlePerf = false;
        _profiler.StartBattle(60, 0);
        Assert.False(IsStatActive);

        EnableBattlePerf = true;
        _profiler.StartBattle(60, 0);
        // The battle is still running here, so the refusal comes from the switch alone.
        EnableBattlePerf = false;
        Assert.False(_profiler.TryFinishBattle(out _));
    }

    [Fact]
    public void The_report_is_logged_only_when_the_debug_switch_asks_for_it()
    {
        using var log = new RecordingLog();
        foreach (var enabled in new[] { false, true })
        {
            DebugConst.Log.EnableProfiler = enabled;
            _profiler.StartBattle(60, 1);
            // The first frame is warm-up. Of the rest, 50 and 99.9 ms are janks and 100 ms is a
            // big jank, which is not counted as a jank as well. The average is 309.8 / 5 = 61.96
            // ms, and four frames exceed 16 ms.
            Record(0.25f, 0.01f, 0.0499f, 0.05f, 0.0999f, 0.1f);
            _profiler.StopBattleCollect();
            _profiler.FinishBattle();
        }

        const string Expected = """
            [BattlePerf] ---------- 大盘报告 ----------
              Logic (no sample)
              View  (no sample)
              Late  (no sample)
              Frame avg 62.0ms | max 100.0ms | p95 100.1ms | over 4 | n 5
              Jank   2 | BigJank 1
              Warmup frames=1 | max 250.0ms
            [BattlePerf] --------------------------------
            """;
        // A single entry: the round with the switch off logs nothing, and calling both Stop and
        // Finish does not report twice. The literal has the line endings of the source file, so
        // they are converted to those of the platform.
        Assert.Equal([("Log", Expected.ReplaceLineEndings())], log.Lines);
    }

    [Fact]
    public void Sampling_makes_no_garbage()
    {
        _profiler.StartBattle(60, 0);

        Assert.Equal(0, Garbage.BytesInSteadyState(() =>
        {
            EndLogicSample(BeginSample());
            RecordFrame(0.016f);
        }));
    }

    /// <summary>
    /// A start stamp that makes a sample last at least the given time; a negative value puts the
    /// start in the future.
    /// </summary>
    private static long Ago(double seconds) => Stopwatch.GetTimestamp() - (long)(seconds * Stopwatch.Frequency);

    private static void Record(params float[] deltasSeconds) => Array.ForEach(deltasSeconds, RecordFrame);

    /// <summary>
    /// Ends the running battle and fails the test if there is none, so it can be called once per
    /// start.
    /// </summary>
    private BattlePerfMetrics Finish()
    {
        Assert.True(_profiler.TryFinishBattle(out var metrics));
        return metrics;
    }
}
