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
                var (name, _) => $"{name} {ContentOf(path)}",
            })
            .Order(StringComparer.Ordinal),
    ];

    /// <summary>A named pipe is told by its kind alone, since reading it would wait for a writer.</summary>
    private static string ContentOf(string path)
    {
        try
        {
            using var file = RegularFile.Open(path);
            using var stream = file.OpenStream();
            return Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (IOException exception) when (exception is not FileNotFoundException)
        {
            return "(no regular file)";
        }
    }
}
