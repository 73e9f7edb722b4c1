using System.Security.Cryptography;

namespace Backend.Tests;

/// <summary>The folders and files below a folder, each file with the hash of its bytes: what a refusal leaves alone.</summary>
internal static class FolderSnapshot
{
    public static string[] Of(string folder) =>
    [
        .. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(path => Directory.Exists(path)
                ? $"{Path.GetRelativePath(folder, path)}/"
                : $"{Path.GetRelativePath(folder, path)} {Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))}")
            .Order(StringComparer.Ordinal),
    ];
}
