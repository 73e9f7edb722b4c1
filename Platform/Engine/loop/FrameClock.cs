namespace Qel.Engine;

/// <summary>The state behind <see cref="EngineTime"/>.</summary>
internal sealed class FrameClock(TimeProvider clock)
{
    // After a long stall the game goes on where it was instead of leaping ahead.
    private const double MaxDeltaSeconds = 0.25;

    private readonly long _startTimestamp = clock.GetTimestamp();
    private double _nextFrameSeconds;

    public int FrameCount { get; private set; }

    public double Seconds { get; private set; }

    public double UnscaledSeconds { get; private set; }

    public double RealSeconds => clock.GetElapsedTime(_startTimestamp).TotalSeconds;

    public float DeltaSeconds { get; private set; }

    public float UnscaledDeltaSeconds { get; private set; }

    public float Scale { get; set; } = 1;

    public int TargetFrameRate { get; set; } = 60;

    public void BeginFrame()
    {
        var now = RealSeconds;
        var delta = FrameCount == 0 ? 0 : now - UnscaledSeconds;
        var scaledDelta = Math.Min(delta, MaxDeltaSeconds) * Scale;

        FrameCount++;
        UnscaledSeconds = now;
        UnscaledDeltaSeconds = (float)delta;
        Seconds += scaledDelta;
        DeltaSeconds = (float)scaledDelta;
    }

    public void SleepUntilNextFrame()
    {
        if (TargetFrameRate <= 0)
            return;

        // Counting from the last deadline keeps oversleeping from adding up; a late frame is not made up for.
        var now = RealSeconds;
        _nextFrameSeconds = Math.Max(_nextFrameSeconds + 1.0 / TargetFrameRate, now);
        Thread.Sleep(TimeSpan.FromSeconds(_nextFrameSeconds - now));
    }
}
