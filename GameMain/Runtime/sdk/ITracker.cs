using Qel.Framework;

namespace Ptx.SDK;

/// <summary>Receives the platform's statistics.</summary>
public interface ITracker
{
    void TrackLaunchStep(long uid, int step);

    void StatsEvent(string eventName, string param);
}

/// <summary>The local tracker: nothing leaves the device.</summary>
internal sealed class LogTracker : ITracker
{
    public void TrackLaunchStep(long uid, int step) => Log.Info($"[SDK] launch step {step}, uid {uid}");

    public void StatsEvent(string eventName, string param) => Log.Info($"[SDK] event {eventName} {param}".TrimEnd());
}
