using System.Text.Json;
using System.Text.RegularExpressions;
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

// Where the country and the lists of regions come from.
public sealed partial class IpServerConfigInitializer
{
    [GeneratedRegex(@"(?<=[?&]key=)[^&#\s]+", RegexOptions.IgnoreCase)]
    private static partial Regex ApiKey { get; }

    private static string MaskKey(string text) => ApiKey.Replace(text, "***");

    private static void Warn(string text) => Log.Warning(MaskKey(text));

    private static async Task<string> GetCountryCodeAsync()
    {
        if (Preferences.Get(COUNTRY_CODE_CACHE_KEY) is not "" and var stored)
            return stored;

        Preferences.Delete(COUNTRY_CODE_CACHE_KEY);
        var code = await GetTextAsync(IP_LOCATION_URL, "IP 定位") is { Length: > 0 } reply ? ReadCountryCode(reply) : "";
        CacheSelectedCountry(code);
        return code;
    }

    private static string ReadCountryCode(string reply)
    {
        try
        {
            if (JsonElement.Parse(reply).Member("countryCode").ScalarText() is { } code)
                return code.ToUpperInvariant();

            Warn("[IP选服] IP 响应无 countryCode");
        }
        catch (Exception exception) when (exception.IsParseError())
        {
            Warn($"[IP选服] IP 定位异常：{exception.Message}");
        }

        return "";
    }

    /// <summary>Null, with a warning, when the request fails.</summary>
    /// <param name="signedService">The service that a signed request goes to, which may refuse its signature.</param>
    private static async Task<string?> GetTextAsync(string url, string requestName, string? signedService = null)
    {
        using var request = WebRequest.Get(url, REQUEST_TIMEOUT_SECONDS, ServiceReply.MaxBytes);
        await request.Completion;
        if (request.Succeeded)
            return request.Text;

        // The address of the channel's list is a region's, which the service itself may have given.
        var shownUrl = EngineLog.Excerpt(url);
        Warn(request.Error == WebRequest.TimeoutError
            ? $"[IP选服] {requestName}超时 {REQUEST_TIMEOUT_SECONDS}s url={shownUrl}"
            : $"[IP选服] {requestName}失败：{EngineLog.Excerpt(request.Error ?? "")} url={shownUrl}");
        if (signedService is not null && request.StatusCode == RequestSignature.RefusedStatus)
            Warn(RequestSignature.Refusal(signedService));

        return null;
    }

    private static ChannelServerConfig LoadPackagedConfig(string channel)
    {
        if ((PackagedRegions ?? BuiltinResources.Load<TextAsset>(channel)?.Text) is { Length: > 0 } text)
            return ChannelServerConfig.Parse(text, $"Resources/{channel}");

        WarnOutsideEditor($"[IP选服] Resources/{channel} 缺失。");
        return ChannelServerConfig.Empty;
    }

    private static string ChannelConfigCacheKey(string channel) => $"{CHANNEL_CONFIG_CACHE_KEY}_{channel}";

    private static ChannelServerConfig LoadCachedConfig(string channel)
    {
        var text = Preferences.Get(ChannelConfigCacheKey(channel));
        return string.IsNullOrWhiteSpace(text) ? ChannelServerConfig.Empty : ChannelServerConfig.Parse(text, "cache");
    }

    private static void SaveCachedConfig(string channel, ChannelServerConfig config)
    {
        Preferences.Set(ChannelConfigCacheKey(channel), config.Text!);
        Preferences.Save();
    }

    private static async Task<ChannelServerConfig> LoadRemoteConfigAsync(string channel, string recordUrl)
    {
        if (string.IsNullOrEmpty(channel) || string.IsNullOrEmpty(recordUrl))
            return ChannelServerConfig.Empty;

        var url = $"{recordUrl.TrimEnd('/')}/api/channel/get?channel={Uri.EscapeDataString(channel)}&{RequestSignature.Query()}";
        Log.Info($"[IP选服] 请求渠道配置 url={EngineLog.Excerpt(url)}");
        return ReadChannelConfigData(await GetTextAsync(url, "渠道配置", "channel service"));
    }

    private static ChannelServerConfig ReadChannelConfigData(string? responseText)
    {
        if (string.IsNullOrWhiteSpace(responseText))
            return ChannelServerConfig.Empty;

        try
        {
            var root = JsonElement.Parse(responseText);
            if (root.Member("code").ScalarText() == "0" && root.Member("data") is { ValueKind: JsonValueKind.Array } data
                && data.EnumerateArray().All(region => region.ValueKind == JsonValueKind.Object))
            {
                return data.GetArrayLength() > 0 ? ChannelServerConfig.FromRegions(data) : ChannelServerConfig.Empty;
            }

            Warn($"[IP选服] 渠道配置响应无效 body={EngineLog.Excerpt(responseText)}");
        }
        catch (Exception exception) when (exception.IsParseError())
        {
            Warn($"[IP选服] 渠道配置响应解析异常 error={exception.Message}");
        }

        return ChannelServerConfig.Empty;
    }
}
