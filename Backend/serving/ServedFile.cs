using System.Runtime.InteropServices;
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
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>Null for anything that is not to be served, and for nothing at all.</summary>
    /// <param name="relativePath">Of plain names, below the root.</param>
    public static SafeFileHandle? Open(string root, string relativePath, IEnumerable<string> secretFiles)
    {
        var path = Path.Join(FilePaths.RealPath(root), relativePath);

        // Most links are seen before anything is opened, so that no device that one leads to is ever opened.
        if (!FilePaths.AreSame(FilePaths.RealPath(path), path) || !File.Exists(path))
            return null;

        if (!OperatingSystem.IsLinux())
            return File.OpenHandle(path, share: FileShare.Read | FileShare.Delete);

        // Not blocking, since a pipe would wait for a writer.
        var descriptor = OpenFile(path, ReadOnly | NonBlocking | CloseOnExec);
        if (descriptor < 0)
            return null;

        var file = new SafeFileHandle(descriptor, ownsHandle: true);
        var opened = $"/proc/self/fd/{descriptor}";
        if (new FileInfo(opened).LinkTarget is { } real
            && FilePaths.AreSame(real, path)
            && FilePaths.StatusOf(file) is { IsRegularFile: true, Identity: var identity }
            && !secretFiles.Any(secret => FilePaths.IdentityOf(secret) == identity))
        {
            return file;
        }

        file.Dispose();
        return null;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
