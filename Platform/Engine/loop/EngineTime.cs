namespace Qel.Engine;

/// <summary>Frame time. All but <see cref="RealSeconds"/> and <see cref="Clock"/> stand still during a frame.</summary>
public static class EngineTime
{
    /// <summary>The host's clock, for wall-clock time, timestamps and time-outs.</summary>
    public static TimeProvider Clock => FrameLoop.Current.Host.Clock;

    /// <summary>0 before the first frame, 1 during it.</summary>
    public static int FrameCount => Time.FrameCount;

    /// <summary>Game time: the sum of <see cref="DeltaSeconds"/>.</summary>
    public static double Seconds => Time.Seconds;

    /// <summary>The last frame's duration, at most a quarter of a second, times <see cref="Scale"/>.</summary>
    public static float DeltaSeconds => Time.DeltaSeconds;

    /// <summary><see cref="RealSeconds"/> at the start of this frame.</summary>
    public static double UnscaledSeconds => Time.UnscaledSeconds;

    public static float UnscaledDeltaSeconds => Time.UnscaledDeltaSeconds;

    /// <summary>Time since the engine started, read afresh.</summary>
    public static double RealSeconds => Time.RealSeconds;

    /// <summary>How fast game time runs; 0 stops it.</summary>
    public static float Scale
    {
        get => Time.Scale;
        set => Time.Scale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Frames a second, 60 at first; 0 or less lifts the cap.</summary>
    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value;
    }

    private static FrameClock Time => FrameLoop.Current.Time;
}
