using System.Security.Cryptography;
using Qel.Engine;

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
                var (name, _) => $"{name} {HashOf(path)}",
            })
            .Order(StringComparer.Ordinal),
    ];

    /// <summary>A named pipe is told as what it is: reading it would wait for a writer.</summary>
    private static string HashOf(string path)
    {
        try
        {
            using var file = RegularFile.Open(path, followsLinks: false);
            using var stream = file.OpenStream();
            return Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (IOException exception) when (exception is not FileNotFoundException)
        {
            return "(not a regular file)";
        }
    }
}
