using System.Runtime.InteropServices;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Why the system refused to write a file or to make a folder, in plain words: what publish and serve say, and never the
/// runtime's words, which may name a temporary file.
/// </summary>
internal static class FileFailure
{
    // The runtime reports these by their numbers alone.
    private const int AlreadyThere = 17;
    private const int TooLarge = 27;
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaUsedUp = 122;

    /// <summary>The failures of a write, as a filter for <c>catch</c>: a file size limit reaches .NET as an argument error.</summary>
    public static bool IsWriteError(Exception exception) => exception.IsFileError() || exception is ArgumentOutOfRangeException;

    public static bool IsReadOnlyFileSystem(Exception exception) => exception is IOException { HResult: ReadOnlyFileSystem };

    public static bool IsAlreadyThere(Exception exception) => exception is IOException { HResult: AlreadyThere };

    /// <summary>Whether another process holds a <see cref="FileLock"/> that this one tried to take.</summary>
    public static bool IsLockHeld(Exception exception) => exception is IOException io && FileLock.IsHeldByAnother(io);

    /// <summary>The cause, to follow "'{path}' cannot be written: ".</summary>
    /// <param name="path">What was to be written or made.</param>
    public static string CauseOf(Exception exception, string path) => exception switch
    {
        IOException { HResult: NoSpace } => "there is no space left on the device",
        IOException { HResult: QuotaUsedUp } => "the disk quota is used up",
        IOException { HResult: ReadOnlyFileSystem } => "it lies on a read-only file system",
        IOException { HResult: TooLarge } or ArgumentOutOfRangeException => "it would pass the system's limit on a file's size",
        IOException { HResult: AlreadyThere } => "another process made it meanwhile",
        UnauthorizedAccessException when Directory.Exists(path) => "it is a folder",
        UnauthorizedAccessException => "permission is denied",
        DirectoryNotFoundException or FileNotFoundException when FilePaths.FileInTheWay(path) is { } file =>
            $"'{file}' is a file, where a folder is to be",
        DirectoryNotFoundException or FileNotFoundException => "the file system lets nothing be made there",
        IOException { HResult: > 0 and < 4096 } => Marshal.GetPInvokeErrorMessage(exception.HResult).ToLowerInvariant(),
        _ => "the file system refused it",
    };
}
