using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>The version of the running content, known from the hand-over on.</summary>
public static class MVersionHelper
{
    public static string ResourceVersion { get; private set; } = "0.0.0";

    public static int BuildId { get; private set; }

    public static void SetVersion(VersionBean bean) => (ResourceVersion, BuildId) = (bean.resourceVersion, bean.buildId);

    public static void PrintVersion() =>
        Log.Info($"[Version] InternalGameVersion: {QelVersion.Version}; ResourceVersion: {ResourceVersion}; BuildId: {BuildId}");
}

/// <summary>The content's version file.</summary>
public sealed class VersionBean
{
    public string resourceVersion = "";
    public int buildId;
}
