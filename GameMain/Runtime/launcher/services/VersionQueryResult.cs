namespace GameMain;

/// <summary>What the version service said, or why it said nothing usable.</summary>
public sealed class VersionQueryResult
{
    public bool Success;

    /// <summary>Null when nothing failed.</summary>
    public string? Error;

    public string? VersionHash;
    public string? ResponseVersion;
    public string? ForceUrl;
    public bool ForceUpdate;

    /// <summary>The build is under store review.</summary>
    public bool Audit;

    public bool PlayWhileDownload;

    /// <summary>The first two numbers of the reply's version are this build's.</summary>
    public bool SameSeries;
}
