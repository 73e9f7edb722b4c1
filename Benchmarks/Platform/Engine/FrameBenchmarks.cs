/*
 * Steps an empty frame loop as the baseline, and one that holds what SteadyScene builds. Both
 * setups create the loop through Start, so the scene is the only difference the ratio can show.
 */
using BenchmarkDotNet.Attributes;
using Qel.Engine;
using Qel.Testing;

namespace Benchmarks;

/// <summary>A headless frame with 50 images and 5 unchanged texts, against an empty one. Neither allocates.</summary>
public class FrameBenchmarks
{
    private FrameLoop _loop = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void Start() => _loop = new FrameLoop(new EngineHost(), new() { PersistentDataFolder = Path.GetTempPath() });

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void StartWithScene()
    {
        Start();
        SteadyScene.Build();
    }

    [GlobalCleanup]
    public void Stop() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _loop.Step();

    [Benchmark]
    public void SteadyFrame() => _loop.Step();
}
