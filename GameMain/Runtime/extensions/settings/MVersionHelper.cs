using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>The version of the running content, known from the hand-over on.</summary>
public static class MVersionHelper
{
    /// <summary>What <see cref="ResourceVersion"/> gives; "0.0.0" until the version file has been read.</summary>
    public static string DefaultResourceVersion = "0.0.0";

    /// <summary>What <see cref="BuildId"/> gives; 0 until the version file has been read.</summary>
    public static int DefaultBuildId;

    public static string ResourceVersion => DefaultResourceVersion;

    public static int BuildId => DefaultBuildId;

    public static void SetVersion(VersionBean bean) =>
        (DefaultResourceVersion, DefaultBuildId) = (bean.resourceVersion, bean.buildId);

    /// <summary>The resource version is the content's text: it is shown as outside text, on one line.</summary>
    public static void PrintVersion() => Log.Info(
        $"[Version] InternalGameVersion: {QelVersion.Version}; ResourceVersion: {EngineLog.Excerpt(ResourceVersion)};"
        + $" BuildId: {BuildId}");
}

/// <summary>The content's version file.</summary>
public sealed class VersionBean
{
    public string resourceVersion = "";
    public int buildId;
}
