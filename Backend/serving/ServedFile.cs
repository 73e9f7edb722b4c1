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
    /// <summary>Null for anything that is not to be served, and for nothing at all.</summary>
    /// <param name="relativePath">Of plain names, below the root.</param>
    public static SafeFileHandle? Open(string root, string relativePath, IEnumerable<string> secretFiles)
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
            && !secretFiles.Any(secret => FilePaths.IdentityOf(secret) == identity))
        {
            return file.Handle;
        }

        file.Dispose();
        return null;
    }
}
