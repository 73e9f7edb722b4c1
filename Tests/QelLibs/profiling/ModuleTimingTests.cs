/*
 * Checks the per-module timing of ProfilerWatchMgr. Start and End time a module as a whole,
 * StartEx and EndEx time one tag within it, and the status from the start must be passed to the
 * end for the time to count. Results gather in a FunctionStat per module, with the tags in its
 * details. Real durations vary, so tests that need exact numbers put them in through Timed. The
 * constructor switches the timing on and Dispose clears the shared singleton again.
 */
using System.Diagnostics;
using Qel.Testing;
using static QelLibs.EnumProfileWatchFuncName;
using static QelLibs.ProfilerWatchMgr;

namespace QelLibs.Tests;

public sealed class ModuleTimingTests : IDisposable
{
    private readonly StaticFields _outerSwitches = new(typeof(ProfilerWatchMgr));
    private readonly ProfilerWatchMgr _profiler = ProfilerWatchMgr.Instance;

    public ModuleTimingTests()
    {
        // The switch must be set before Active, which does nothing while it is off.
        EnableProfiler = true;
        _profiler.Active();
    }

    public void Dispose()
    {
        _outerSwitches.Dispose();
        _profiler.Clear();
        _profiler.Release();
    }

    [Fact]
    public void Stopping_drops_everything_and_only_the_switch_lets_the_timing_start_again()
    {
        _profiler.functionIds["Move"] = 1;
        var status = Start(LogicTick);
        _profiler.StopBattleCollect();
        // The measurement began before the stop, so its end must find nothing to record into.
        End(LogicTick, status);
        EnableProfiler = false;
        _profiler.Active();

        // A status of -1 means that the timing is off, unlike 0, which a nested start gets.
        Assert.Equal((false, -1, -1), (_profiler.IsEnable(), Start(LogicTick), StartEx(LogicTick, 0, this)));
        Assert.Null(_profiler.GetFunctionStat());
        Assert.Empty(_profiler.functionIds);

        EnableProfiler = true;
        _profiler.Active();
        Assert.Empty(_profiler.GetFunctionStat()!);
    }

    [Fact]
    public void Only_the_end_that_matches_a_real_start_records()
    {
        End(BuffSystems, 1);
        var (outer, inner) = (Start(LogicTick), Start(LogicTick));
        // Only the outer start gets 1. Ending with 0 neither records nor stops the outer
        // measurement, so a nested call is not counted twice.
        Assert.Equal((1, 0), (outer, inner));

        End(LogicTick, inner);
        Assert.Equal(0, Module(LogicTick).count);

        End(LogicTick, outer);
        End(LogicTick, outer);
        // The second end finds nothing running, so the count stays 1. Assert.Single also shows
        // that the stray end of BuffSystems created no record.
        Assert.Equal(1, Assert.Single(_profiler.GetFunctionStat()!).Value.count);

        EndEx(LogicTick, StartEx(LogicTick, 0, tag: -1), tag: -1);
        Assert.Equal(0, StartEx(LogicTick, 0, tag: -1));
    }

    [Fact]
    public void Targets_are_tagged_by_their_type_and_keep_their_first_depth()
    {
        // Both strings share the tag of their type, which keeps depth 0 from "a" although "b" came
        // with depth 1; the test class gets a tag of its own with depth 2.
        foreach (var (depth, target) in new object[] { "a", "b", this }.Index())
            EndEx(BuffSystems, StartEx(BuffSystems, depth, target), target);

        Assert.Equal([(0, 2), (2, 1)], Module(BuffSystems).details!.Values.Select(tag => (tag.depth, tag.count)));
    }

    [Fact]
    public void Up_to_twenty_stopwatches_are_reused()
    {
        // All 25 tags are open at once, so a round needs 25 stopwatches. Twenty of them are kept
        // afterwards, so the second round shares 20 with the first and has to create five.
        var first = Round();
        var second = Round();

        Assert.Equal(20, first.Intersect(second).Count());
        Assert.All(second, watch => Assert.False(watch.IsRunning));

        List<Stopwatch> Round()
        {
            var tags = Enumerable.Range(0, 25).ToList();
            tags.ForEach(tag => StartEx(BattleSystems, 0, tag));
            var watches = Module(BattleSystems).details!.Values.Select(tag => tag.watch!).ToList();
            // The statuses were not kept, so 1, the status of a real start, is passed by hand.
            tags.ForEach(tag => EndEx(BattleSystems, 1, tag));
            return watches;
        }
    }

    [Fact]
    public void Totals_saturate_and_a_reset_keeps_the_records_and_open_measurements()
    {
        // The total would exceed an int and stops at 2147483647, while the maximum keeps the exact
        // 2147483646.
        var tag = Timed(BuffSystems, tag: 3, int.MaxValue - 1, 7, 20);
        Assert.Equal("id:SkillEffectSystems,depth:1,count:3,totalTime:2147483647,minTime:7,maxTime:2147483646", tag.ToString());

        var status = StartEx(BuffSystems, 0, 3);
        // The reset changes the numbers within the same record, so the variable tag stays valid
        // and its depth remains 1. The open measurement survives and is the one counted below.
        _profiler.ResetForBattle();
        Assert.Equal("id:SkillEffectSystems,depth:1,count:0,totalTime:0,minTime:9999999,maxTime:0", tag.ToString());

        EndEx(BuffSystems, status, 3);
        Assert.Equal(1, tag.count);
    }

    [Fact]
    public void The_longest_time_is_the_modules_own_until_it_has_tags()
    {
        Assert.Equal(0, _profiler.GetFuncmaxTime(BuffSystems, 0));

        Timed(BuffSystems, tag: null, 2999);
        // Whole milliseconds, cut off: 2999 us gives 2. Without tags the id 7 does not matter and
        // the module's own time is returned.
        Assert.Equal(2, _profiler.GetFuncmaxTime(BuffSystems, 7));

        Timed(BuffSystems, tag: 7, 7000);
        Timed(BuffSystems, tag: (int)BuffSystems, 5000);
        // Once there are tags, the module's own 2999 us no longer counts: an unknown id gives 0,
        // and id 0 looks up the tag that has the module's own number.
        Assert.Equal([7, 0, 5], new[] { 7, 8, 0 }.Select(id => _profiler.GetFuncmaxTime(BuffSystems, id)));
    }

    [Fact]
    public void The_summary_lists_the_modules_timed_as_a_whole_with_their_eight_dearest_tags()
    {
        using var log = new RecordingLog();
        DetectNameResolver = tag => tag switch { 9 => "Move", 8 => "", _ => null };
        Timed(BuffSystems, tag: 1, 1000);
        // Logs nothing, since BuffSystems has only a tag and was never timed as a whole. For the
        // same reason it is missing from the summary below.
        _profiler.DumpDetectSummary();

        Timed(SkillEffectSystems, tag: null, 100);
        // No durations are given, so this tag has a count of 0 and is left out of the summary.
        Timed(SkillEffectSystems, tag: 1);
        Timed(BattleSystems, tag: null, 1000, 3400);
        // A tag's total is 400 us times its number: tag 9 gets 900 + 2700 us, so 3.6 ms in total
        // and 1.8 ms on average. Tags 1 and 0 are the cheapest and fall outside the eight.
        for (var tag = 0; tag < 10; tag++)
            Timed(BattleSystems, tag, tag * 100, tag * 300);

        _profiler.DumpDetectSummary();

        const string Expected = """
            [BattlePerf] ---------- 模块耗时 ----------
              BattleSystems
                avg 2.2ms | max 3.4ms | total 4.4ms | n 2
                  #1 Move  avg 1.8ms | max 2.7ms | total 3.6ms
                  #2 8  avg 1.6ms | max 2.4ms | total 3.2ms
                  #3 7  avg 1.4ms | max 2.1ms | total 2.8ms
                  #4 6  avg 1.2ms | max 1.8ms | total 2.4ms
                  #5 5  avg 1.0ms | max 1.5ms | total 2.0ms
                  #6 4  avg 0.8ms | max 1.2ms | total 1.6ms
                  #7 3  avg 0.6ms | max 0.9ms | total 1.2ms
                  #8 2  avg 0.4ms | max 0.6ms | total 0.8ms
              SkillEffectSystems
                avg 0.1ms | max 0.1ms | total 0.1ms | n 1
            [BattlePerf] --------------------------------
            """;
        Assert.Equal([("Log", Expected.ReplaceLineEndings())], log.Lines);
        Assert.False(_profiler.TryAppendDetectSummary(null));
    }

    [Fact]
    public void Timing_makes_no_garbage() => Assert.Equal(0, Garbage.BytesInSteadyState(() =>
    {
        var status = Start(LogicTick);
        EndEx(LogicTick, StartEx(LogicTick, 1, this), this);
        End(LogicTick, status);
    }));

    /// <summary>
    /// Requires active timing and an earlier measurement of the module; otherwise there is no
    /// record to return.
    /// </summary>
    private FunctionStat Module(EnumProfileWatchFuncName name) => _profiler.GetFunctionStat()![(int)name];

    /// <summary>A record made by a real measurement, whose numbers are then replaced by the given durations.</summary>
    private FunctionStat Timed(EnumProfileWatchFuncName name, int? tag, params int[] durationsUs)
    {
        // A tag is measured through StartEx, which creates its record in the module's details;
        // null measures the module itself.
        if (tag is { } id)
            EndEx(name, StartEx(name, depth: 1, id), id);
        else
            End(name, Start(name));

        var stat = tag is null ? Module(name) : Module(name).details![tag.Value];
        // Removes the real measurement, so that only the given durations count. Without any
        // durations the record stays, with a count of 0.
        stat.ResetStats();
        Array.ForEach(durationsUs, stat.Record);
        return stat;
    }
}
