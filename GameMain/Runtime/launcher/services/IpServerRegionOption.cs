/*
 * Turns one region entry of a JSON config into an option object whose texts are never null.
 * ReadRegion takes every scalar through its local Read, which supplies the fallbacks, and the
 * country list through ReadCountryCodes. Both rest on the lenient Member and ScalarText helpers,
 * so a missing or wrongly typed member yields an empty value instead of an exception.
 */
using System.Text.Json;

namespace GameMain;

/// <summary>One server region of a channel. A text that its source lacks is empty, never null.</summary>
public sealed class IpServerRegionOption
{
    public string name = "";
    public string code = "";

    /// <summary>The country that is remembered when the player picks this region.</summary>
    public string cacheCountryCode = "";

    /// <summary>
    /// Upper case, without empty entries, in the order of the source; repeated codes stay.
    /// </summary>
    public string[] countryCodes = [];
    public string baseCdn = "";
    public string serverUrl = "";
    public string auditServerUrl = "";
    public string sdkAccountBaseUrl = "";
    public string sdkOtherBaseUrl = "";
    public string sdkPayBaseUrl = "";
    public string sdkCsBaseUrl = "";
    public string sdkTracker = "";
    public string battleRecordUrl = "";
    public string profilerUrl = "";
    public string androidAdId = "";
    public string androidAuditAdId = "";
    public string iosAdId = "";
    public string iosAuditAdId = "";
    public string defaultCurrency = "";

    internal static IpServerRegionOption ReadRegion(JsonElement config)
    {
        // Lower-cased before use, because it also stands in for a missing name: "EU" without a
        // name gives "eu" for both.
        var code = Read("code").ToLowerInvariant();
        // Read once, since the first code also becomes cacheCountryCode, which is empty when the
        // list is.
        var countryCodes = ReadCountryCodes(config.Member("regions"));
        return new IpServerRegionOption
        {
            name = Read("name", fallback: code),
            code = code,
            cacheCountryCode = countryCodes.FirstOrDefault(""),
            countryCodes = countryCodes,
            baseCdn = Read("BASE_CDN"),
            serverUrl = Read("SERVER_URL"),
            auditServerUrl = Read("AUDIT_SERVER_URL", fallback: Read("SERVER_URL")),
            sdkAccountBaseUrl = Read("SDK_ACCOUNT_BASE_URL"),
            sdkOtherBaseUrl = Read("SDK_OTHER_BASE_URL"),
            sdkPayBaseUrl = Read("SDK_PAY_BASE_URL"),
            sdkCsBaseUrl = Read("SDK_CS_BASE_URL"),
            sdkTracker = Read("SDK_TRACKER"),
            battleRecordUrl = Read("BATTLE_RECORD_URL"),
            profilerUrl = Read("PROFILER_URL"),
            androidAdId = Read("ANDROID_AD_ID"),
            androidAuditAdId = Read("ANDROID_AUDIT_AD_ID"),
            iosAdId = Read("IOS_AD_ID"),
            iosAuditAdId = Read("IOS_AUDIT_AD_ID"),
            defaultCurrency = Read("DEFAULT_CURRENCY"),
        };

        // An empty text counts as missing, so an AUDIT_SERVER_URL of "" still ends up as the
        // SERVER_URL.
        string Read(string key, string fallback = "") =>
            config.Member(key).ScalarText() is { Length: > 0 } text ? text : fallback;
    }

    /// <summary>
    /// Numbers are taken by their text, while null, objects and arrays are dropped: ["us", null,
    /// "", 86] gives ["US", "86"]. Anything but an array gives an empty list.
    /// </summary>
    private static string[] ReadCountryCodes(JsonElement list) => list.ValueKind == JsonValueKind.Array
        ? [.. list.EnumerateArray().Select(item => item.ScalarText()?.ToUpperInvariant() ?? "").Where(text => text != "")]
        : [];
}
