using Qel.Framework;

namespace GameMain;

/// <summary>A load has given up waiting for its bundles.</summary>
public sealed class OnDemandDownloadTimeoutException(string location, int timeoutSeconds)
    : FrameworkException($"On-demand download timed out after {timeoutSeconds}s: {location}")
{
    public string Location { get; } = location;

    public int TimeoutSeconds { get; } = timeoutSeconds;
}
