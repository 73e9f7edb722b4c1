/*
 * Steps a frame loop that holds 100 or 100,000 waiting timers, to compare what a frame costs. Each
 * benchmark has its own setup, which fills a fresh loop through Start.
 */
using BenchmarkDotNet.Attributes;
using GameMain;
using Qel.Engine;

namespace Benchmarks;

/// <summary>A frame in which no timer is due costs the same however many there are.</summary>
public class TimerBenchmarks
{
    private const long DayMilliseconds = 24 * 60 * 60 * 1000;

    private FrameLoop _loop = null!;

    [GlobalSetup(Target = nameof(HundredTimers))]
    public void AddHundred() => Start(100);

    [GlobalSetup(Target = nameof(HundredThousandTimers))]
    public void AddHundredThousand() => Start(100_000);

    [GlobalCleanup]
    public void Stop() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void HundredTimers() => _loop.Step();

    [Benchmark]
    public void HundredThousandTimers() => _loop.Step();

    private void Start(int count)
    {
        _loop = new FrameLoop(new EngineHost(), new() { PersistentDataFolder = Path.GetTempPath() });
        var timers = new SceneObject("Timers").Add<TimerComponent>();
        // Due times begin at 86,400,000 ms and lie 1 ms apart, so no timer comes due while frames
        // are being measured.
        for (var index = 0; index < count; index++)
            timers.AddOnceTimer(DayMilliseconds + index, null);
    }
}
