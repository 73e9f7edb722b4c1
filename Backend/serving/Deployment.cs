using System.Text;
using System.Text.Json;
using QelLibs;

namespace Backend;

/// <summary>What a client is told about this server: one region, in which every service has the server's own address.</summary>
/// <param name="port">Known only once the server listens.</param>
/// <param name="publicKeyPem">
/// Read when the settings are asked for, since a publisher may make the key pair meanwhile; null while there is none, as for a
/// client that only ever reads its content from a folder, and so publishes nothing.
/// </param>
internal sealed class Deployment(Func<int> port, string clientSecret, Func<string?> publicKeyPem)
{
    public const string LocationPath = "/json/";

    /// <summary>Loopback lies in no country, so every caller is placed in this one.</summary>
    public const string CountryCode = "SG";

    private const string AdId = "local";
    private const int LocationKeyLength = 15;

    /// <summary>The names of the addresses in the client's settings and in a region.</summary>
    private static readonly (string Setting, string RegionKey)[] Addresses =
    [
        (nameof(QelConst.CDN_URL), "BASE_CDN"),
        (nameof(QelConst.SERVER_URL), "SERVER_URL"),
        (nameof(QelConst.SERVER_AUDIT_URL), "AUDIT_SERVER_URL"),
        (nameof(QelConst.SDK_ACCOUNT_BASE_URL), "SDK_ACCOUNT_BASE_URL"),
        (nameof(QelConst.SDK_OTHER_BASE_URL), "SDK_OTHER_BASE_URL"),
        (nameof(QelConst.SDK_PAY_BASE_URL), "SDK_PAY_BASE_URL"),
        (nameof(QelConst.SDK_CS_BASE_URL), "SDK_CS_BASE_URL"),
        (nameof(QelConst.SDK_TRACKER), "SDK_TRACKER"),
        (nameof(QelConst.RECORD_URL), "BATTLE_RECORD_URL"),
        (nameof(QelConst.PROFILER_URL), "PROFILER_URL"),
    ];

    public string Address => $"http://127.0.0.1:{port()}";

    /// <summary>The geolocation service's API key. It follows from the client secret, so there is one secret less to keep.</summary>
    public string LocationKey => HashUtils.GetMd5($"{clientSecret}.location", LocationKeyLength);

    public string SignatureOf(string time) => HashUtils.GetMd5($"{time}.{clientSecret}");

    public string SettingsJson() => Encoding.UTF8.GetString(JsonObjects.Write(indented: true, json =>
    {
        foreach (var (setting, _) in Addresses)
            json.WriteString(setting, Address);

        json.WriteString(nameof(QelConst.AD_ID), AdId);
        json.WriteString(nameof(QelConst.AUDIT_AD_ID), AdId);
        json.WriteString(nameof(CoreConst.CLIENT_SECRET), clientSecret);
        json.WriteString("IP_LOCATION_URL", $"{Address}{LocationPath}?key={LocationKey}");
        if (publicKeyPem() is { } pem)
            json.WriteString("CONTENT_PUBLIC_KEY", pem);

        WriteRegions(json, "REGIONS");
    }));

    /// <summary>Every member is filled, because the client warns of each one that is empty.</summary>
    public void WriteRegions(Utf8JsonWriter json, string memberName)
    {
        json.WriteStartArray(memberName);
        json.WriteStartObject();
        json.WriteString("name", "Local");
        json.WriteString("code", "sea");
        json.WriteStartArray("regions");
        json.WriteStringValue(CountryCode);
        json.WriteEndArray();

        foreach (var (_, regionKey) in Addresses)
            json.WriteString(regionKey, Address);

        foreach (var key in (string[])["ANDROID_AD_ID", "ANDROID_AUDIT_AD_ID", "IOS_AD_ID", "IOS_AUDIT_AD_ID"])
            json.WriteString(key, AdId);

        json.WriteString("DEFAULT_CURRENCY", "USD");
        json.WriteEndObject();
        json.WriteEndArray();
    }
}
