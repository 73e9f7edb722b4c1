using Qel.Engine;

namespace GameMain;

/// <summary>The timers' clock.</summary>
public static class TimerTimeUtility
{
    public static readonly long Epoch = DateTime.UnixEpoch.Ticks;

    /// <summary>Wall-clock milliseconds since 1970.</summary>
    public static long Now() => (EngineTime.Clock.GetUtcNow().UtcTicks - Epoch) / TimeSpan.TicksPerMillisecond;
}
