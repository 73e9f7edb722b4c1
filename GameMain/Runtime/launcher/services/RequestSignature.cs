using Qel.Engine;
using QelLibs;

namespace GameMain;

/// <summary>Signs the requests to the version and channel services. The salt itself never leaves the process.</summary>
internal static class RequestSignature
{
    /// <summary>The status with which the version and channel services refuse a request that they find wrongly signed.</summary>
    public const int RefusedStatus = 403;

    /// <summary>
    /// What the developer is to change when a service has refused the signature. The time is signed too, but a service does
    /// not judge its age, so the salt is what differs.
    /// </summary>
    /// <param name="service">Such as "version service".</param>
    public static string Refusal(string service) =>
        $"The {service} has refused the request's signature (HTTP {RefusedStatus}), so the CLIENT_SECRET of the settings is"
        + " not the deployment's: a restarted serve --write-settings writes the deployment's into the settings file.";

    /// <summary>The last two keys of a query.</summary>
    public static string Query()
    {
        var time = EngineTime.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        return $"time={time}&md5={HashUtils.GetMd5($"{time}.{CoreConst.CLIENT_SECRET}")}";
    }
}
