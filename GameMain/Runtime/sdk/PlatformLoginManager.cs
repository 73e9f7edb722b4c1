/*
 * Passes the launcher's requests on to one AccountAgent, which Initialize creates. Before that,
 * tracking and queries do nothing, while GetCollectRes still answers with null and
 * CloseApplication still quits. Answers come back through callbacks.
 */
using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace Ptx.SDK;

/// <summary>The launcher's door to the platform SDK. Until <see cref="Initialize"/>, what it would forward is dropped.</summary>
public sealed class PlatformLoginManager : Singleton<PlatformLoginManager>
{
    private const int SdkStartedStep = 1;

    public AccountAgent? AccountAgent { get; private set; }

    /// <summary>
    /// Both conditions must hold: "official_tw" with DisableDevAccount false is not oversea.
    /// </summary>
    public bool IsOversea => QelVersion.DisableDevAccount && QelVersion.Channel is ("official_tw" or "official_global");

    private string BridgeName => AccountAgent?.GetType().Name ?? "null";

    public void Initialize(Action<object?>? done)
    {
        // A second call keeps the agent but starts it again, so the launch step and the "open"
        // event are reported once more.
        AccountAgent ??= new AccountAgent();
        AccountAgent.Start(result =>
        {
            // Reported before the caller's callback runs, so the start is logged ahead of whatever
            // that callback tracks.
            TrackLaunchStep(0, SdkStartedStep);
            StatsEvent("open", "");
            done?.Invoke(result);
        });
    }

    /// <summary>
    /// Without an agent the callback is not called, so a caller must not depend on an answer.
    /// </summary>
    public void GetDeviceLevel(Action<DeviceLevel> callback) => AccountAgent?.GetDeviceLevel(callback);

    public void TrackLaunchStep(long uid, int step) => AccountAgent?.Tracker.TrackLaunchStep(uid, step);

    public void StatsEvent(string eventName, string param) => AccountAgent?.Tracker.StatsEvent(eventName, param);

    /// <summary>Answers a JSON text, or null on failure.</summary>
    public void GetCollectRes(Action<object?> action)
    {
        Log.Info($"[版控] GetCollectRes bridge={BridgeName}");
        if (AccountAgent is { } agent)
        {
            agent.GetCollectRes(action);
            return;
        }

        Log.Error("[版控] GetCollectRes skipped, AccountAgent is null");
        // Null is this method's sign of failure, so the caller gets an answer even without an
        // agent.
        action(null);
    }

    /// <summary>Answers a state, of which 0 is failure.</summary>
    public void ReqVersionInfo(Action<int> action)
    {
        // The address is the chosen region's, from the service's list.
        var config = AccountAgent?.Config;
        Log.Info($"[版控] ReqVersionInfo version={QelVersion.Version} bridge={BridgeName}"
            + $" config={config?.GetType().Name ?? "null"} reqResUrl={EngineLog.Excerpt(config?.ReqResUrl ?? "")}");
        AccountAgent?.ReqVersionInfo(QelVersion.Version, action);
    }

    public void CloseApplication()
    {
        if (AccountAgent is { } agent)
            agent.CloseApplication();
        else
            Application.Quit();
    }
}
