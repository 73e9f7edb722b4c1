using Qel.Engine;
using Qel.Packages;

namespace GameMain;

/// <summary>
/// Tells the background downloader to give way while a load is fetching its bundles. It stays busy a little longer than the
/// last one, since loads come in bursts.
/// </summary>
public static class OnDemandDownloadGate
{
    private const int DebounceMs = 400;

    private static int s_RefCount;
    private static int s_EndToken;
    private static bool s_Debouncing;

    /// <summary>Raised on becoming busy, with the location and the names of its bundles.</summary>
    public static event Action<string?, string>? OnDemandBegin;

    public static event Action? OnDemandEnd;

    public static bool IsBusy => s_RefCount > 0 || s_Debouncing;

    public static string? LastEnterLocation { get; private set; }

    public static string? LastEnterBundles { get; private set; }

    public static void Enter(string? location, string? packageName)
    {
        LastEnterLocation = location;
        LastEnterBundles = BundleNames(location, packageName);

        var wasBusy = IsBusy;
        s_Debouncing = false;
        s_EndToken++;
        s_RefCount++;
        if (!wasBusy)
            EngineLog.Guard(static () => OnDemandBegin?.Invoke(LastEnterLocation, LastEnterBundles));
    }

    public static void Leave()
    {
        if (s_RefCount > 0 && --s_RefCount == 0)
            EndAfterQuietAsync().Forget();
    }

    private static async Task EndAfterQuietAsync()
    {
        var token = ++s_EndToken;
        s_Debouncing = true;
        await Wait.Delay(DebounceMs);
        if (token != s_EndToken)
            return;

        s_Debouncing = false;
        OnDemandEnd?.Invoke();
    }

    private static string BundleNames(string? location, string? packageName) =>
        !string.IsNullOrEmpty(location)
        && (PackageSystem.Find(packageName) ?? PackageSystem.Packages.FirstOrDefault()) is { } package
            ? string.Join(", ", package.GetAssetInfo(location).Bundles.Select(bundle => bundle.Name))
            : "";
}
