using System.Collections.Frozen;
using System.Collections.Immutable;
using Qel.Packages;
using QelLibs;

namespace GameMain;

/// <summary>The rules of playing while downloading: what the first pack is, and how the rest is fetched.</summary>
public static class PlayWhileDownloadDefine
{
    public const bool DefaultEnablePlayWhileDownload = true;
    public const int BackgroundDownloadingMaxNum = 2;
    public const int BackgroundFailedTryAgain = 3;
    public const int ResumeBackgroundDelayMs = 500;
    public const int BackgroundFailureBackoffInitialMs = 5000;
    public const int BackgroundFailureBackoffMaxMs = 30 * 60 * 1000;
    public const long BootDownloadWarningBytes = 20 << 20;

    /// <summary>A read-only array: every start-up reads it, so no caller may change it for the rest.</summary>
    public static ImmutableArray<string> FirstPackTags { get; } = ["Boot"];

    private static readonly FrozenSet<string> FirstPackTagSet = FirstPackTags.ToFrozenSet(StringComparer.Ordinal);

    public static bool EnablePlayWhileDownload =>
        VersionRuntimeInfo.IsReady ? VersionRuntimeInfo.PlayWhileDownload : DefaultEnablePlayWhileDownload;

    public static bool IsFirstPackTag(string? tag) => tag is { Length: > 0 } && FirstPackTagSet.Contains(tag);

    /// <summary>The tags beyond the first pack, each once, in the order of their first appearance.</summary>
    public static string[] GetBackgroundTags(IEnumerable<string?>? allTags) =>
        [.. (allTags ?? []).OfType<string>().Where(tag => tag != "" && !IsFirstPackTag(tag)).Distinct()];

    /// <param name="packageName">Empty means the resource component's package.</param>
    public static string[] GetBackgroundTagsFromPackage(string? packageName)
    {
        if (string.IsNullOrEmpty(packageName))
            packageName = GameModule.Resource?.PackageName ?? "Wendrel";

        return GetBackgroundTags(GetBundleList(packageName)?.SelectMany(bundle => bundle.Tags));
    }

    /// <summary>Null without such a package, or while it has no active manifest.</summary>
    public static IReadOnlyList<BundleInfo>? GetBundleList(string packageName) =>
        PackageSystem.Find(packageName)?.Manifest?.Bundles;
}
