namespace QelLibs;

/// <summary>What the version service said about this build.</summary>
public static class VersionRuntimeInfo
{
    /// <summary>Whether a reply has been applied.</summary>
    public static bool IsReady { get; private set; }

    public static bool IsAudit { get; private set; }

    /// <summary>Whether play may start before every resource is downloaded.</summary>
    public static bool PlayWhileDownload { get; private set; } = true;

    public static string VersionHash { get; private set; } = "";

    public static void Apply(bool audit, bool playWhileDownload, string? versionHash)
    {
        IsReady = true;
        IsAudit = audit;
        PlayWhileDownload = playWhileDownload;
        VersionHash = versionHash ?? "";
    }
}
