/*
 * Asks a remote service for the content version of this build and decides whether the answer is
 * usable. FetchAsync sends a signed request and hands the body to Parse, which checks the
 * envelope, lets Read copy the fields and lets Judge rule on them. Only an accepted reply reaches
 * VersionRuntimeInfo, which the static properties read back. Failures come back as a result with
 * Error set and Success left false, so callers check Success first.
 */
using System.Text.Json;
using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>Asks the version service whether this build may run, and on which content. Every failure is in the result.</summary>
public static class VersionQuery
{
    private const int TimeoutSeconds = 10;

    /// <summary>
    /// This and the next two properties read shared state that a failed query leaves as it was.
    /// </summary>
    public static bool Audit => VersionRuntimeInfo.IsAudit;

    public static bool PlayWhileDownload => VersionRuntimeInfo.PlayWhileDownload;

    public static string LastVersionHash => VersionRuntimeInfo.VersionHash;

    public static async Task<VersionQueryResult> FetchAsync()
    {
        if (string.IsNullOrEmpty(QelConst.RECORD_URL))
        {
            Log.Warning("[版本] RECORD_URL 为空");
            return new VersionQueryResult { Error = "RECORD_URL is empty" };
        }

        // Building the address and the signature is inside the try as well, so an exception there
        // also becomes a failed result.
        try
        {
            var (version, channel, platform) = (QelVersion.Version, QelVersion.ResChannel, ResolvePlatform());
            var mode = IsOfficialPackage() ? "official" : "preview";
            var url = $"{QelConst.RECORD_URL.TrimEnd('/')}/api/version/get"
                + $"?version={version}&channel={channel}&platform={platform}&mode={mode}&{RequestSignature.Query()}";
            var shownUrl = EngineLog.Excerpt(url);
            Log.Info($"[版本] 请求 version={version} channel={channel} platform={platform} mode={mode} url={shownUrl}");

            using var request = WebRequest.Get(url, TimeoutSeconds, ServiceReply.MaxBytes);
            // Succeeded, Text and StatusCode are read only after this await.
            await request.Completion;
            if (request.Succeeded)
                return Parse(request.Text);

            var failed = Fail(new(), "请求失败 ", $"{request.Error} ({request.StatusCode})");
            // The hint about the secret goes to the log alone; the result keeps the plain error
            // and status.
            if (request.StatusCode == RequestSignature.RefusedStatus)
                Log.Error(RequestSignature.Refusal("version service"));

            return failed;
        }
        catch (Exception exception)
        {
            return Fail(new(), "请求异常 ", exception.Message);
        }
    }

    /// <summary>Reads a reply and, when it is accepted, stores its flags in <see cref="VersionRuntimeInfo"/>.</summary>
    public static VersionQueryResult Parse(string json)
    {
        var result = new VersionQueryResult();
        try
        {
            var root = JsonElement.Parse(json);
            // A missing or unreadable code becomes -1 and so counts as a refusal; both 0 and "0"
            // pass.
            var code = GetInt(root, "code", -1);
            // Data that is null counts as absent. Data of another wrong type passes here, but then
            // reads as empty fields, and Judge rejects it for its empty version.
            if (code != 0 || root.Member("data") is not { ValueKind: not JsonValueKind.Undefined } data)
            {
                result.Error = GetString(root, "msg", GetString(root, "error", "invalid response"));
                var error = EngineLog.Excerpt(result.Error);
                Log.Warning($"[版本] 回包失败 code={code} error={error} body={EngineLog.Excerpt(json)}");
                return result;
            }

            Read(data, result);
            return Judge(result);
        }
        catch (Exception exception) when (exception.IsParseError())
        {
            return Fail(result, "", $"version response parse failed: {exception.Message}");
        }
    }

    /// <summary>
    /// The fallback covers an absent member, null, an object or an array; an empty text is returned
    /// as it is.
    /// </summary>
    public static string GetString(JsonElement obj, string key, string fallback) => obj.Member(key).ScalarText() ?? fallback;

    /// <summary>
    /// Accepts 7 and "7"; a fraction, a boolean or a number beyond the int range gives the
    /// fallback.
    /// </summary>
    public static int GetInt(JsonElement obj, string key, int fallback) =>
        int.TryParse(GetString(obj, key, ""), out var value) ? value : fallback;

    /// <summary>
    /// True for true, 1, "1" and "TRUE"; everything else, absence included, is false.
    /// </summary>
    public static bool GetBool(JsonElement obj, string key) => GetString(obj, key, "").ToLowerInvariant() is "1" or "true";

    /// <summary>"0.6" for "0.6.6"; empty for a text without a dot.</summary>
    public static string SeriesOf(string? version) => version?.Split('.') is [var major, var minor, ..] ? $"{major}.{minor}" : "";

    /// <summary>
    /// Two texts without a series never match, even when equal. 0.6.6 and 0.6.9 match, 0.6.6 and
    /// 0.7.0 do not.
    /// </summary>
    public static bool IsSameSeries(string? left, string? right) =>
        SeriesOf(left) is not "" and var series && series == SeriesOf(right);

    public static bool IsOfficialPackage() => QelVersion.HotfixMode == (int)EnumHotfixMode.Official;

    /// <summary>
    /// Editors ask for the Android content, and a platform not listed gets the Windows value.
    /// </summary>
    public static string ResolvePlatform() => Application.Device.Platform switch
    {
        DevicePlatform.AndroidPlayer => "Android",
        DevicePlatform.MacEditor or DevicePlatform.WindowsEditor or DevicePlatform.LinuxEditor => "Android",
        DevicePlatform.IPhonePlayer => "iOS",
        DevicePlatform.WebPlayer => WebGLPlatform(),
        _ => "StandaloneWindows64",
    };

    public static string WebGLPlatform() => string.IsNullOrEmpty(QelVersion.WebGLTarget) ? "wechat" : QelVersion.WebGLTarget;

    private static void Read(JsonElement data, VersionQueryResult result)
    {
        // Absent texts become "" rather than null, which the patterns in Judge rely on.
        result.ResponseVersion = GetString(data, "version", "");
        result.VersionHash = GetString(data, "version_hash", "");
        result.ForceUrl = GetString(data, "force_url", "");
        result.ForceUpdate = GetBool(data, "force_update");
        result.Audit = GetBool(data, "audit");
        // Unlike the other flags this one defaults to true, so only a present value that GetBool
        // rejects turns it off.
        result.PlayWhileDownload =
            data.Member("play_while_download").ValueKind == JsonValueKind.Undefined || GetBool(data, "play_while_download");
        // Needs ResponseVersion, so it must come after that assignment.
        result.SameSeries = IsSameSeries(QelVersion.Version, result.ResponseVersion);
        var (version, hash) = (EngineLog.Excerpt(result.ResponseVersion), EngineLog.Excerpt(result.VersionHash));
        Log.Info($"[版本] 回包 version={version} hash={hash} force_update={result.ForceUpdate}"
            + $" audit={result.Audit} play_while_download={result.PlayWhileDownload} same_series={result.SameSeries}");
    }

    /// <summary>
    /// The order of the cases matters: an empty version has no series either, and would otherwise
    /// be reported as a mismatch for a preview build.
    /// </summary>
    private static VersionQueryResult Judge(VersionQueryResult result)
    {
        // An official build of another series succeeds, without a hash: the caller then sends the player to the store.
        var error = result switch
        {
            { ResponseVersion: "" } => "version is empty",
            { SameSeries: false } when !IsOfficialPackage() => "preview version series mismatch",
            { SameSeries: true, VersionHash: "" } => "version_hash is empty",
            _ => null,
        };
        if (error is not null)
            return Fail(result, "回包失败 ", error);

        result.Success = true;
        // Official build 0.6.6 with reply 0.7.0 stores an empty hash here, while the result keeps
        // the one the service sent.
        VersionRuntimeInfo.Apply(result.Audit, result.PlayWhileDownload, result.SameSeries ? result.VersionHash : "");
        return result;
    }

    /// <summary>
    /// Changes and returns the given result, so fields already read from the reply survive; the
    /// stage appears only in the log.
    /// </summary>
    private static VersionQueryResult Fail(VersionQueryResult result, string stage, string error)
    {
        result.Error = error;
        Log.Warning($"[版本] {stage}{EngineLog.Excerpt(error)}");
        return result;
    }
}
