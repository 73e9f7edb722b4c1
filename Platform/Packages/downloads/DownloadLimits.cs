namespace Qel.Packages;

/// <summary>The bounds on all transfers of a package together, whatever its downloaders ask for.</summary>
public sealed record DownloadLimits
{
    public int MaxConcurrent { get; init; } = 6;

    public int MaxNewPerFrame { get; init; } = 2;

    /// <summary>A transfer fails when nothing has arrived for this long.</summary>
    public int WatchdogSeconds { get; init; } = 60;

    /// <summary>A bundle of at least this size goes on where an earlier transfer stopped.</summary>
    public long ResumeFromBytes { get; init; } = 1 << 20;
}
