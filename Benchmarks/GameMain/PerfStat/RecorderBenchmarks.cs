/*
 * Times one step of a frame loop followed by one recorder tick, with the recorder either left as
 * constructed or begun. Both benchmarks call the same RunFrame, so the setup picked by Target is
 * the whole difference, and their ratio is the cost of recording.
 */
using BenchmarkDotNet.Attributes;
using GameMain.Debugger;
using Qel.Engine;

namespace Benchmarks;

/// <summary>What recording adds to an empty frame. It allocates nothing.</summary>
public class RecorderBenchmarks
{
    private FrameLoop _loop = null!;
    private PerfStatRecorder _recorder = null!;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void Start()
    {
        _loop = new FrameLoop(new EngineHost(), new() { PersistentDataFolder = Path.GetTempPath() });
        _recorder = new PerfStatRecorder();
    }

    [GlobalSetup(Target = nameof(RecordedFrame))]
    public void StartRecording()
    {
        // Start creates the recorder that Begin is called on, so it has to run first.
        Start();
        _recorder.Begin();
    }

    [GlobalCleanup]
    public void Stop() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => RunFrame();

    [Benchmark]
    public void RecordedFrame() => RunFrame();

    private void RunFrame()
    {
        _loop.Step();
        _recorder.Tick((float)EngineTime.UnscaledSeconds);
    }
}
