using Microsoft.Win32.SafeHandles;
using Qel.Engine;

namespace Backend;

/// <summary>
/// Opens a file of the root to be served: a regular file, reached from the root through no link, that is none of the secrets,
/// whatever its name. On Linux it is the opened file that is judged, not its path, so a link put in its place between the check
/// and the opening leads nowhere.
/// </summary>
internal static class ServedFile
{
    private const int ChunkBytes = 64 << 10;

    /// <summary>Null for anything that is not to be served, and for nothing at all.</summary>
    /// <param name="relativePath">Of plain names, below the root.</param>
    /// <param name="clientSecret">
    /// Never served: a file with another name, such as a hard link of settings written before, is read for it first.
    /// </param>
    public static SafeFileHandle? Open(string root, string relativePath, IEnumerable<string> secretFiles, string? clientSecret)
    {
        var path = Path.Join(FilePaths.RealPath(root), relativePath);

        // Most links are seen before anything is opened, so that no device that one leads to is ever opened.
        if (!FilePaths.AreSame(FilePaths.RealPath(path), path) || !File.Exists(path))
            return null;

        // Opened as every file is: without blocking, since a pipe would wait for a writer, and as a regular file only.
        RegularFile file;
        try
        {
            file = RegularFile.Open(path, followsLinks: false);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
            return file.Handle;

        var opened = $"/proc/self/fd/{file.Handle.DangerousGetHandle()}";
        if (new FileInfo(opened).LinkTarget is { } real
            && FilePaths.AreSame(real, path)
            && file.Identity is { } identity
            && !secretFiles.Any(secret => FilePaths.IdentityOf(secret) == identity)
            && !(FilePaths.StatusOf(file.Handle) is { Links: > 1 } && clientSecret is not null && Holds(file, clientSecret)))
        {
            return file.Handle;
        }

        file.Dispose();
        return null;
    }

    /// <summary>Whether the text is in the file, read a chunk at a time, the end of each kept before the next.</summary>
    private static bool Holds(RegularFile file, string text)
    {
        var wanted = System.Text.Encoding.UTF8.GetBytes(text);
        var buffer = new byte[wanted.Length + ChunkBytes];
        var (offset, kept) = (0L, 0);
        for (int read; (read = RandomAccess.Read(file.Handle, buffer.AsSpan(kept, ChunkBytes), offset)) > 0;)
        {
            var searched = buffer.AsSpan(0, kept + read);
            if (searched.IndexOf(wanted) >= 0)
                return true;

            offset += read;
            kept = Math.Min(wanted.Length, searched.Length);
            searched[^kept..].CopyTo(buffer);
        }

        return false;
    }
}
