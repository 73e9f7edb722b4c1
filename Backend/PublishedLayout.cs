using Qel.Packages;
using QelLibs;

namespace Backend;

/// <summary>Where the files of a package lie below the published root, which is also where the client looks for them.</summary>
public static class PublishedLayout
{
    public const string PackageName = "Wendrel";

    /// <summary>The platform that the client's device reports.</summary>
    public const string Platform = "Android";

    internal const string TopFolderName = "version";

    /// <summary>Where a publish stages its files and keeps its journal, in the out folder; no client reads it.</summary>
    internal const string StagingFolderName = ".publishing";

    /// <summary>The journal of a publish that has not ended: while it is there, the folder is not to be served.</summary>
    internal static string JournalFile(string root) => Path.Combine(root, StagingFolderName, "journal");

    /// <summary>The folder with the version file, the manifests and the bundles.</summary>
    public static string PackageFolder(string root, string platform = Platform) =>
        Path.Combine(root, TopFolderName, QelVersion.ResVersion, platform);

    /// <summary>The file with the text of the current version, which the version service hands out.</summary>
    internal static string VersionFile(string root) =>
        Path.Combine(PackageFolder(root), PackageFiles.Version(PackageName, QelVersion.ResChannel));
}
