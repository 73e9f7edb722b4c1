using Qel.Engine;
using QelLibs;

namespace GameMain;

/// <summary>Signs the requests to the version and channel services. The salt itself never leaves the process.</summary>
internal static class RequestSignature
{
    /// <summary>The last two keys of a query.</summary>
    public static string Query()
    {
        var time = EngineTime.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        return $"time={time}&md5={HashUtils.GetMd5($"{time}.{CoreConst.CLIENT_SECRET}")}";
    }
}
