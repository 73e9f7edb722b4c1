using System.Security.Cryptography;

namespace Backend.Tests;

/// <summary>
/// The folders, files and links below a folder, each file with the hash of its bytes and each link with its target: what a
/// refusal leaves alone.
/// </summary>
internal static class FolderSnapshot
{
    public static string[] Of(string folder) =>
    [
        .. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(path => (Path.GetRelativePath(folder, path), new FileInfo(path).LinkTarget) switch
            {
                (var name, { } target) => $"{name} -> {target}",
                var (name, _) when Directory.Exists(path) => $"{name}/",
                var (name, _) => $"{name} {Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))}",
            })
            .Order(StringComparer.Ordinal),
    ];
}
