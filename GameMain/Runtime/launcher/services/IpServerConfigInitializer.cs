using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>
/// Chooses the server region by the device's country, and writes its addresses into <see cref="QelConst"/>. The list of regions
/// is the service's when that has changed, else the cached one, else the packaged one. No failure reaches the caller.
/// </summary>
public sealed partial class IpServerConfigInitializer
{
    public const string COUNTRY_CODE_CACHE_KEY = "IP_SERVER_COUNTRY_CODE";
    public const string CHANNEL_CONFIG_CACHE_KEY = "IP_SERVER_CHANNEL_CONFIG";
    public const float REQUEST_TIMEOUT_SECONDS = 5;

    private static IpServerRegionOption[] _regions = [];

    /// <summary>The whole address of the geolocation service, with its key. The host supplies it.</summary>
    public static string IP_LOCATION_URL { get; set; } = "";

    /// <summary>The host's own list of regions, as a JSON array, in place of the packaged resource.</summary>
    public static string? PackagedRegions { get; set; }

    public static string? CountryCode { get; set; }

    public static IReadOnlyList<IpServerRegionOption> Regions => _regions;

    public static int SelectedIndex { get; set; } = -1;

    public bool ShouldLoad => true;

    public bool IsCompleted { get; private set; }

    public bool Succeeded { get; private set; }

    public async Task InitializeAsync()
    {
        try
        {
            var country = GetCountryCodeAsync();
            var packaged = LoadPackagedConfig(QelVersion.Channel);
            CountryCode = await country;
            Log.Info($"[IP选服] 地区码={EngineLog.Excerpt(CountryCode ?? "")}");
            ApplyConfig(packaged);
            await ApplyRemoteConfigIfChangedAsync(packaged);
            Succeeded = true;
        }
        catch (Exception exception)
        {
            Log.Error(MaskKey($"[IP选服] 初始化失败：{exception}"));
        }

        IsCompleted = true;
    }

    /// <summary>Applies one of <see cref="Regions"/>, and has the next start choose it too. False for a bad index.</summary>
    public static bool SelectRegion(int index)
    {
        if (_regions.ElementAtOrDefault(index) is not { } region)
            return false;

        ApplyRegion(region);
        SelectedIndex = index;
        CacheSelectedCountry(region.cacheCountryCode is "" ? region.code : region.cacheCountryCode);
        return true;
    }

    private static void CacheSelectedCountry(string countryCode)
    {
        if (countryCode == "")
            return;

        CountryCode = countryCode;
        Preferences.Set(COUNTRY_CODE_CACHE_KEY, countryCode);
        Preferences.Save();
    }

    private static async Task ApplyRemoteConfigIfChangedAsync(ChannelServerConfig packaged)
    {
        var channel = QelVersion.Channel;
        var cached = LoadCachedConfig(channel);
        var remote = await LoadRemoteConfigAsync(channel, SelectedRecordUrl());
        if (remote.ShouldReplace(cached.HasRegions ? cached : packaged))
        {
            Log.Info($"[IP选服] 远端渠道配置有变化，按远端重新选服 channel={channel}");
            ApplyConfig(remote);
            SaveCachedConfig(channel, remote);
        }
        else if (cached.HasRegions)
        {
            ApplyConfig(cached);
        }
    }

    private static string SelectedRecordUrl() =>
        _regions.ElementAtOrDefault(SelectedIndex) is { battleRecordUrl: not "" and var url } ? url : QelConst.RECORD_URL;

    private static void ApplyConfig(ChannelServerConfig config)
    {
        _regions = config.Regions is { } list ? [.. list.EnumerateArray().Select(IpServerRegionOption.ReadRegion)] : [];
        SelectedIndex = FindRegionIndex(CountryCode);
        if (_regions is [])
        {
            WarnOutsideEditor("[IP选服] 选服配置缺失，使用编译默认。");
            return;
        }

        if (SelectedIndex < 0)
        {
            var country = string.IsNullOrEmpty(CountryCode) ? "(空)" : EngineLog.Excerpt(CountryCode);
            var (name, code) = (EngineLog.Excerpt(_regions[0].name), EngineLog.Excerpt(_regions[0].code));
            Log.Error($"[IP选服] 未知地区={country}，已分配到第一个大区 name={name} code={code}");
            SelectedIndex = 0;
        }

        ApplyRegion(_regions[SelectedIndex]);
    }

    private static int FindRegionIndex(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
            return -1;

        var byCountry = Array.FindIndex(_regions, region => region.countryCodes.Any(Matches));
        return byCountry >= 0 ? byCountry : Array.FindIndex(_regions, region => Matches(region.code));

        bool Matches(string code) => code.Equals(countryCode, StringComparison.OrdinalIgnoreCase);
    }

    private static void ApplyRegion(IpServerRegionOption option)
    {
        PickConfig(option.baseCdn, "BASE_CDN", ref QelConst.CDN_URL);
        PickConfig(option.serverUrl, "SERVER_URL", ref QelConst.SERVER_URL);
        PickConfig(option.auditServerUrl, "AUDIT_SERVER_URL", ref QelConst.SERVER_AUDIT_URL);
        PickConfig(option.sdkAccountBaseUrl, "SDK_ACCOUNT_BASE_URL", ref QelConst.SDK_ACCOUNT_BASE_URL);
        PickConfig(option.sdkOtherBaseUrl, "SDK_OTHER_BASE_URL", ref QelConst.SDK_OTHER_BASE_URL);
        PickConfig(option.sdkPayBaseUrl, "SDK_PAY_BASE_URL", ref QelConst.SDK_PAY_BASE_URL);
        PickConfig(option.sdkCsBaseUrl, "SDK_CS_BASE_URL", ref QelConst.SDK_CS_BASE_URL);
        PickConfig(option.sdkTracker, "SDK_TRACKER", ref QelConst.SDK_TRACKER);
        PickConfig(option.battleRecordUrl, "BATTLE_RECORD_URL", ref QelConst.RECORD_URL);
        PickConfig(option.profilerUrl, "PROFILER_URL", ref QelConst.PROFILER_URL);
        PickConfig(option.androidAdId, "ANDROID_AD_ID", ref QelConst.AD_ID);
        PickConfig(option.androidAuditAdId, "ANDROID_AUDIT_AD_ID", ref QelConst.AUDIT_AD_ID);

        if (option.code is "eu" or "tw" or "kr" or "jp" or "cn" or "me" or "sea")
            QelConst.DEFAULT_REGION = option.code.ToUpperInvariant();
        else
            Log.Warning($"[IP选服] 未知 code={EngineLog.Excerpt(option.code)}，地区保持 {QelConst.DEFAULT_REGION}");

        if (option.defaultCurrency != "")
            QelConst.DEFAULT_CURRENCY = option.defaultCurrency;
        else
            Log.Warning($"[IP选服] 配置缺少 DEFAULT_CURRENCY，货币保持 {EngineLog.Excerpt(QelConst.DEFAULT_CURRENCY)}");

        var (name, code) = (EngineLog.Excerpt(option.name), EngineLog.Excerpt(option.code));
        var (currency, server) = (EngineLog.Excerpt(QelConst.DEFAULT_CURRENCY), EngineLog.Excerpt(QelConst.SERVER_URL));
        Log.Info($"[IP选服] 已应用 name={name} code={code} region={QelConst.DEFAULT_REGION} currency={currency} SERVER_URL={server}");
    }

    /// <summary>
    /// Takes the region's value, or keeps the one in force and says so. That one may be another region's of the service.
    /// </summary>
    private static void PickConfig(string value, string key, ref string setting)
    {
        if (value != "")
            setting = value;
        else
            Log.Warning($"[IP选服] 配置缺少 {key}，使用默认值={EngineLog.Excerpt(setting)}");
    }

    private static void WarnOutsideEditor(string text)
    {
        if (!Application.Settings.IsEditor)
            Log.Warning(text);
    }
}
