namespace QelLibs;

/// <summary>
/// What this build is. Each value comes from the build property of the same name with the prefix <c>Qel</c>; the shipped ones
/// are in QelVersion.targets. They are fields, not constants, so that no other assembly has them compiled in.
/// </summary>
public static class QelVersion
{
    public static readonly string Version = BuildProperties.Version;
    public static readonly string ResVersion = BuildProperties.ResVersion;
    public static readonly int BuildId = BuildProperties.BuildId;

    /// <summary>The version of the resource package that is built in.</summary>
    public static readonly string VersionHash = BuildProperties.VersionHash;

    public static readonly bool DisableHotfix = BuildProperties.DisableHotfix;
    public static readonly bool IsBasePkg = BuildProperties.IsBasePkg;
    public static readonly bool IsOnline = BuildProperties.IsOnline;
    public static readonly bool EnableSymbols = BuildProperties.EnableSymbols;
    public static readonly EnumBuildMode BuildMode = BuildProperties.BuildMode;
    public static readonly string BuildTime = BuildProperties.BuildTime;

    /// <summary>The distribution channel, which selects the list of server regions.</summary>
    public static readonly string Channel = BuildProperties.Channel;

    public static readonly string DevFlag = BuildProperties.DevFlag;
    public static readonly string ResChannel = BuildProperties.ResChannel;

    /// <summary>The platform name that the web player gives to the version service.</summary>
    public static readonly string WebGLTarget = BuildProperties.WebGLTarget;

    public static readonly string PublishType = BuildProperties.PublishType;

    /// <summary>One of the <see cref="EnumHotfixMode"/> values.</summary>
    public static readonly int HotfixMode = BuildProperties.HotfixMode;

    public static readonly bool DisableDevAccount = BuildProperties.DisableDevAccount;
}
