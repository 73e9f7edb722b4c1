/*
 * Times single profiler calls while a battle is being collected: the set-up switches the profiler
 * on and starts the battle before the measuring, and the clean-up stops it afterwards.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using QelLibs;
using static QelLibs.EnumProfileWatchFuncName;

namespace Benchmarks;

/// <summary>What one measurement costs the battle loop, against the two clock reads it needs. None allocates.</summary>
public class ProfilerBenchmarks
{
    [GlobalSetup]
    public void StartBattle()
    {
        ProfilerWatchMgr.EnableProfiler = true;
        ProfilerWatchMgr.Instance.Active();
        ProfilerWatchMgr.Instance.StartBattle(targetFps: 60, warmupFrames: 0);
    }

    [GlobalCleanup]
    public void StopBattle() => ProfilerWatchMgr.Instance.StopBattleCollect();

    /// <summary>
    /// The inner call reads the clock once and GetElapsedTime reads it again, which makes the two
    /// reads.
    /// </summary>
    [Benchmark(Baseline = true)]
    public TimeSpan ClockReads() => Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp());

    /// <summary>
    /// The argument is evaluated first, so the sample is begun before it is ended; Module and
    /// ModuleByType nest their calls likewise.
    /// </summary>
    [Benchmark]
    public void PhaseSample() => ProfilerWatchMgr.EndLogicSample(ProfilerWatchMgr.BeginSample());

    [Benchmark]
    public void FrameSample() => ProfilerWatchMgr.RecordFrame(0.016f);

    [Benchmark]
    public void Module() => ProfilerWatchMgr.End(LogicTick, ProfilerWatchMgr.Start(LogicTick));

    [Benchmark]
    public void ModuleByType() => ProfilerWatchMgr.EndEx(BuffSystems, ProfilerWatchMgr.StartEx(BuffSystems, 1, this), this);
}
