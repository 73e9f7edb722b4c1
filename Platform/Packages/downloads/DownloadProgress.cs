namespace Qel.Packages;

/// <summary>How far a download is.</summary>
/// <param name="Progress">From 0 to 1.</param>
public readonly record struct DownloadProgress(
    string PackageName, float Progress, int TotalCount, int CurrentCount, long TotalBytes, long CurrentBytes);
