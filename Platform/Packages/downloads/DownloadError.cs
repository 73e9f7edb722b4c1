namespace Qel.Packages;

/// <summary>A file that could not be downloaded in all its tries.</summary>
public readonly record struct DownloadError(string PackageName, string FileName, string Error);
