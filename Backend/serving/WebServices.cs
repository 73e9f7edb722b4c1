/*
 * Answers three JSON queries from what the deployment holds and from the version that
 * SignedVersions lets through. Each handler checks the caller's key or signature first, then
 * passes a callback that writes the members to ReplyAsync, directly or through AcceptAsync or
 * RefuseAsync. The class keeps no state of its own between requests.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Qel.Packages;
using QelLibs;

namespace Backend;

/// <summary>Geolocation, channel configuration and version. A refusal has its HTTP status as its "code" too.</summary>
internal sealed class WebServices(Deployment deployment, SignedVersions versions)
{
    /// <summary>
    /// Success goes straight to ReplyAsync, so the reply holds countryCode alone, without the
    /// "code": 0 that AcceptAsync adds.
    /// </summary>
    public Task LocateAsync(HttpContext context) => Matches(Query(context, "key"), deployment.LocationKey)
        ? ReplyAsync(context, json => json.WriteString("countryCode", Deployment.CountryCode))
        : RefuseAsync(context, StatusCodes.Status403Forbidden, "invalid key");

    public Task DescribeChannelAsync(HttpContext context) => IsSigned(context)
        ? AcceptAsync(context, json => deployment.WriteRegions(json, "data"))
        : RefuseSignatureAsync(context);

    public Task DescribeVersionAsync(HttpContext context)
    {
        if (!IsSigned(context))
            return RefuseSignatureAsync(context);

        var (platform, channel) = (Query(context, "platform"), Query(context, "channel"));
        // Both names become parts of a file path in SignedVersions.Current, so a separator must
        // not get through; a missing parameter arrives here as an empty string.
        if (!PackageFiles.IsPlainName(platform) || !PackageFiles.IsPlainName(channel))
            return RefuseAsync(context, StatusCodes.Status400BadRequest, "invalid platform or channel");

        // Null also covers a version whose manifest is missing or not signed by the serve's key,
        // so a 404 does not prove that the folder is empty.
        if (versions.Current(platform, channel) is not { } version)
            return RefuseAsync(context, StatusCodes.Status404NotFound, "nothing is published for this platform and channel");

        return AcceptAsync(context, json =>
        {
            json.WriteStartObject("data");
            json.WriteString("version", QelVersion.Version);
            // The text of the version file, which also names the manifest, so it changes with each
            // newly published version, unlike the constant above.
            json.WriteString("version_hash", version);
            json.WriteString("force_url", "");
            json.WriteBoolean("force_update", false);
            json.WriteBoolean("audit", false);
            json.WriteBoolean("play_while_download", true);
            json.WriteEndObject();
        });
    }

    // The age of the time is not judged: a player whose clock is wrong would be locked out, and the replies are no secret.
    private bool IsSigned(HttpContext context) =>
        Query(context, "time") is var time
        && long.TryParse(time, out _)
        && Matches(Query(context, "md5"), deployment.SignatureOf(time));

    /// <summary>
    /// Compares bytes exactly, so an md5 in the other letter case fails; for equal lengths, the
    /// time taken does not tell where they differ.
    /// </summary>
    private static bool Matches(string given, string secret) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(secret));

    private static string Query(HttpContext context, string key) => context.Request.Query[key].ToString();

    private static Task AcceptAsync(HttpContext context, Action<Utf8JsonWriter> writeData) => ReplyAsync(context, json =>
    {
        json.WriteNumber("code", 0);
        writeData(json);
    });

    private static Task RefuseSignatureAsync(HttpContext context) =>
        RefuseAsync(context, StatusCodes.Status403Forbidden, "invalid signature");

    private static Task RefuseAsync(HttpContext context, int status, string message)
    {
        // Set before ReplyAsync writes the body, since the status cannot change once the response
        // has started.
        context.Response.StatusCode = status;
        return ReplyAsync(context, json =>
        {
            json.WriteNumber("code", status);
            json.WriteString("msg", message);
        });
    }

    private static Task ReplyAsync(HttpContext context, Action<Utf8JsonWriter> writeMembers)
    {
        // Built whole in memory first, which gives the exact ContentLength and lets a callback
        // that throws do so before any byte is sent.
        var body = JsonObjects.Write(indented: false, writeMembers);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.Body.WriteAsync(body).AsTask();
    }
}
