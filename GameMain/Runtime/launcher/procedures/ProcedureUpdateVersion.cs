using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>Asks the version service and the platform, side by side, whether this build may run and on which content.</summary>
public sealed class ProcedureUpdateVersion : StartupProcedure
{
    private const int PlatformFailed = 0;
    private const int PlatformAgreed = 1;

    private static readonly string[] StoreSchemes = ["https://", "market://", "itms-apps://"];

    public override void OnEnter(StateMachine machine)
    {
        var generation = Guard.Begin();
        LaunchScreen.Show(LaunchText.UpdatingVersion);
        if (QelVersion.DisableHotfix)
        {
            machine.ChangeState<ProcedureInitResources>();
        }
        else if (Application.Device.Reachability != Reachability.None)
        {
            LaunchScreen.Show(LaunchText.AskingVersion);
            Run(CheckVersionAsync(machine, generation));
        }
        else
        {
            Log.Warning("The device is not connected to the network");
            LaunchScreen.Show(LaunchText.NoNetwork);
            Ask(generation, LaunchText.RetryOrPlayOffline, Retry(machine), machine.ChangeState<ProcedureInitResources>);
        }
    }

    private Action Retry(StateMachine machine) => () => Run(CheckVersionAsync(machine, Guard.Begin()));

    private async Task CheckVersionAsync(StateMachine machine, int generation)
    {
        var (query, platformCheck) = (VersionQuery.FetchAsync(), CheckPlatformAsync());
        var result = await query;
        var platformState = await platformCheck;
        if (!Guard.IsCurrent(generation))
            return;

        if (!result.Success)
        {
            Log.Error($"Version query failed: {EngineLog.Excerpt(result.Error ?? "")}");
            Ask(generation, LaunchText.RetryUpdate, Retry(machine));
        }
        else if (platformState == PlatformFailed)
        {
            Log.Error("Platform version query failed");
            Ask(generation, LaunchText.RetryPlatformCheck, Retry(machine));
        }
        else if (!VersionQuery.IsOfficialPackage() || result is { ForceUpdate: false, SameSeries: true })
        {
            GameModule.Resource.VersionHash = result.VersionHash!;
            machine.ChangeState<ProcedureUpdateManifest>();
        }
        else
        {
            Ask(generation, LaunchText.ForcedUpdate, () => OpenStore(result.ForceUrl));
        }
    }

    private static Task<int> CheckPlatformAsync()
    {
        if (!QelVersion.IsOnline)
            return Task.FromResult(PlatformAgreed);

        var check = new TaskCompletionSource<int>();
        PlatformLoginManager.Instance.GetCollectRes(answer =>
        {
            var json = answer?.ToString();
            Log.Info($"[版控] GetCollectRes 回调 json={EngineLog.Excerpt(json ?? "")}");
            if (string.IsNullOrEmpty(json))
            {
                check.TrySetResult(PlatformFailed);
                return;
            }

            PlatformLoginManager.Instance.ReqVersionInfo(state =>
            {
                Log.Info($"[版控] ReqVersionInfo 回调 state={state}");
                check.TrySetResult(state);
            });
        });
        return check.Task;
    }

    private static void OpenStore(string? forceUrl)
    {
        var address = string.IsNullOrEmpty(forceUrl) ? SettingsUtils.GetAppUpdateUrl() : forceUrl;
        if (StoreAddress(address) is { } store)
            Application.Device.OpenUrl(OpenedAddress.Of(store));
        else
            Log.Error($"Blocked invalid force update URL: {EngineLog.Excerpt(address)}");

        LaunchScreen.CloseApplication();
    }

    /// <summary>
    /// The reply of the version service is not signed, so its address is parsed before anything is done with it: a text
    /// such as "https://../x" is a path, not an address. What is opened is the address as it was written, or, when that
    /// needs escaping, its parsed and escaped form, so that a space or a quote cannot split it; a control character, which
    /// would cut it on its way, makes it no address.
    /// </summary>
    private static Uri? StoreAddress(string address) =>
        StoreSchemes.Any(scheme => address.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        && !address.Any(char.IsControl) && Uri.TryCreate(address, UriKind.Absolute, out var store)
            ? store
            : null;
}
