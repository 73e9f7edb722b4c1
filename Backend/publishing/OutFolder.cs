using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;
using Qel.Engine;

namespace Backend;

/// <summary>
/// The folder that a publish writes to, opened once and held by its handle. Every file below it is named by a path relative to
/// it, with '/' between the names, and each folder along such a path is opened without following a link: a link put anywhere
/// inside leads nowhere outside, and a folder that is moved meanwhile is followed by its handle. On systems other than Linux
/// the paths are plain paths below the folder's full path, which follow links.
/// </summary>
internal sealed class OutFolder : IDisposable
{
    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int FolderOnly = 0x10000;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int PathOnly = 0x200000;
    private const int RemoveFolder = 0x200;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    private const int NotPermitted = 1;
    private const int NoSuchFile = 2;
    private const int Interrupted = 4;
    private const int AccessDenied = 13;
    private const int NotEmpty = 39;
    private const int TooManyLinks = 40;
    private const int NotAFolder = 20;

    private readonly SafeFileHandle? _handle;

    private OutFolder(string path, SafeFileHandle? handle, FileIdentity? identity)
    {
        (Path, _handle, Identity) = (path, handle, identity);
    }

    /// <summary>The full path that the folder was opened by, for the lines that name its files.</summary>
    public string Path { get; }

    /// <summary>The folder's device and inode; null where the system does not tell.</summary>
    public FileIdentity? Identity { get; }

    /// <summary>Opens a folder that is there; the path that the user gave is followed, links and all.</summary>
    /// <exception cref="IOException">It is not a folder, or it cannot be opened.</exception>
    public static OutFolder Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new(path, null, null);

        var descriptor = OpenAt(-100, path, PathOnly | FolderOnly | CloseOnExec, 0);
        if (descriptor < 0)
            throw FailureOf(Marshal.GetLastPInvokeError(), path);

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        return new(path, handle, FilePaths.StatusOf(handle)?.Identity);
    }

    /// <summary>
    /// Refuses a link or a file on the way to a folder below this one, where the folder is there: what publish reads there, to
    /// judge what is published, is then what it would write.
    /// </summary>
    /// <exception cref="IOException">One of the names on the way is a link or a file.</exception>
    public void RefuseLinksTo(string relativeFolder)
    {
        if (_handle is not null)
            TryOpenFolder(relativeFolder.Split('/'), relativeFolder)?.Dispose();
    }

    /// <summary>The full path of a file below the folder, as a line names it.</summary>
    public string FullPathOf(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>What stands at the path, not following a link there; null where nothing does.</summary>
    public FileKind? KindOf(string relative)
    {
        if (_handle is null)
        {
            var info = new FileInfo(FullPathOf(relative));
            return info.LinkTarget is not null ? FileKind.Link
                : Directory.Exists(info.FullName) ? FileKind.Folder
                : info.Exists ? FileKind.Regular
                : null;
        }

        using var parent = TryOpenParent(relative, out var name);
        if (parent is null)
            return null;

        var descriptor = OpenAt(Descriptor(parent), name, PathOnly | NoFollow | CloseOnExec, 0);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error == NoSuchFile ? null : throw FailureOf(error, FullPathOf(relative));
        }

        using var file = new SafeFileHandle(descriptor, ownsHandle: true);
        return FilePaths.StatusOf(file)?.Kind;
    }

    /// <summary>The names in a folder below this one, which is not followed where it is a link.</summary>
    public string[] NamesIn(string relativeFolder)
    {
        if (_handle is null)
            return [.. new DirectoryInfo(FullPathOf(relativeFolder)).EnumerateFileSystemInfos().Select(entry => entry.Name)];

        using var folder = OpenFolder(relativeFolder);
        var names = Directory.EnumerateFileSystemEntries($"/proc/self/fd/{Descriptor(folder)}");
        return [.. names.Select(name => System.IO.Path.GetFileName(name))];
    }

    /// <summary>A new file to write, where there is none; a link there is not followed.</summary>
    /// <exception cref="IOException">Something is there already (HResult 17), or it cannot be made.</exception>
    public FileStream CreateNew(string relative, bool ownerOnly = false)
    {
        var mode = ownerOnly ? 0b110_000_000 : 0b110_100_100;
        if (_handle is null)
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = (UnixFileMode)mode;

            return new(FullPathOf(relative), options);
        }

        using var parent = OpenParent(relative, out var name);
        var descriptor = Retry(
            () => OpenAt(Descriptor(parent), name, WriteOnly | Create | Exclusive | NoFollow | CloseOnExec, mode), relative);
        return new(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    /// <summary>Opens a regular file to read, not following a link; null where there is nothing.</summary>
    /// <exception cref="IOException">It is not a regular file, or it cannot be read.</exception>
    public RegularFile? OpenRead(string relative)
    {
        if (_handle is null)
            return KindOf(relative) is null ? null : RegularFile.Open(FullPathOf(relative), followsLinks: false);

        using var parent = TryOpenParent(relative, out var name);
        try
        {
            return parent is null ? null : RegularFile.OpenIn(parent, name, FullPathOf(relative));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A small regular file read whole, and never past the bound; null where there is nothing.</summary>
    /// <exception cref="InvalidDataException">It holds more than <paramref name="limitBytes"/>.</exception>
    public byte[]? ReadSmall(string relative, int limitBytes)
    {
        using var file = OpenRead(relative);
        return file?.ReadAll(limitBytes);
    }

    /// <summary>The SHA-256 of a regular file, in lower-case hex; null where there is none, or something else.</summary>
    public string? HashOf(string relative)
    {
        try
        {
            using var file = OpenRead(relative);
            using var stream = file?.OpenStream();
            return stream is null ? null : Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return null;
        }
    }

    /// <summary>Moves a file or a link below the folder to another place below it, in place of whatever is there.</summary>
    public void Rename(string from, string to)
    {
        if (_handle is null)
        {
            File.Move(FullPathOf(from), FullPathOf(to), overwrite: true);
            return;
        }

        using var fromParent = OpenParent(from, out var fromName);
        using var toParent = OpenParent(to, out var toName);
        Retry(() => RenameAt(Descriptor(fromParent), fromName, Descriptor(toParent), toName), to);
    }

    /// <summary>A second name for a file, where there is none: what the name is, if a link, is not followed.</summary>
    /// <exception cref="IOException">Something is there already (HResult 17), or the system refuses it.</exception>
    public void Link(string existing, string made)
    {
        if (_handle is null)
        {
            File.Copy(FullPathOf(existing), FullPathOf(made), overwrite: false);
            return;
        }

        using var existingParent = OpenParent(existing, out var existingName);
        using var madeParent = OpenParent(made, out var madeName);
        Retry(() => LinkAt(Descriptor(existingParent), existingName, Descriptor(madeParent), madeName, 0), made);
    }

    /// <summary>Takes a name away, which may name a link; whether there was one.</summary>
    public bool Unlink(string relative) => Remove(relative, flags: 0);

    /// <summary>Takes a folder away where it is empty; whether it was there and empty.</summary>
    public bool RemoveIfEmpty(string relative) => Remove(relative, RemoveFolder);

    public void MakeFolder(string relative)
    {
        if (_handle is null)
        {
            Directory.CreateDirectory(FullPathOf(relative));
            return;
        }

        using var parent = OpenParent(relative, out var name);
        Retry(() => MakeFolderAt(Descriptor(parent), name, 0b111_101_101), relative);
    }

    /// <summary>Writes a folder's list of names to disk, so that what was moved into it stays moved after a crash.</summary>
    public void Flush(string relativeFolder)
    {
        if (_handle is null)
            return;

        using var folder = OpenFolder(relativeFolder);
        var descriptor = Retry(() => OpenAt(Descriptor(folder), ".", ReadOnly | FolderOnly | CloseOnExec, 0), relativeFolder);
        using var readable = new SafeFileHandle(descriptor, ownsHandle: true);
        if (SyncFile(descriptor) != 0)
            throw FailureOf(Marshal.GetLastPInvokeError(), FullPathOf(relativeFolder));
    }

    /// <summary>
    /// Flushes a written file to the disk, and says so where the disk fails: the runtime's own flush lets some failures of the
    /// disk pass in silence.
    /// </summary>
    /// <exception cref="IOException">The disk failed, with the file's path.</exception>
    public static void FlushFile(FileStream file, string shownPath)
    {
        file.Flush();
        if (OperatingSystem.IsWindows())
        {
            file.Flush(flushToDisk: true);
            return;
        }

        while (SyncFile(Descriptor(file.SafeFileHandle)) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
                throw FailureOf(error, shownPath);
        }
    }

    /// <summary>
    /// The lock of the folder, taken at once or not at all: a file of its own, never where a link leads, and the one that the
    /// name still names once it is locked, since the last holder takes it away on its release.
    /// </summary>
    /// <returns>Null when another process holds it.</returns>
    public IDisposable? TryLock(string name)
    {
        if (_handle is null)
        {
            try
            {
                var path = FullPathOf(name);
                return new FileStream(
                    path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0, FileOptions.DeleteOnClose);
            }
            catch (IOException exception) when (FileFailure.IsLockHeld(exception))
            {
                return null;
            }
        }

        while (true)
        {
            var descriptor = Retry(
                () => OpenAt(Descriptor(_handle), name, ReadWrite | Create | NoFollow | CloseOnExec, 0b110_100_100), name);
            var file = new SafeFileHandle(descriptor, ownsHandle: true);
            if (ErrorOf(() => Flock(descriptor, LockExclusive | LockNoWait)) is { } held)
            {
                file.Dispose();
                return held is 11 ? null : throw FailureOf(held, FullPathOf(name));
            }

            if (FilePaths.StatusOf(file)?.Identity is { } locked && IdentityAt(name) == locked)
                return file;

            // The last holder took it away after this one opened it.
            file.Dispose();
        }
    }

    /// <summary>Takes the lock away, then lets it go: a publish that opens it meanwhile finds it gone once it holds it.</summary>
    public void Unlock(string name, IDisposable held)
    {
        try
        {
            if (_handle is not null)
                Remove(name, flags: 0);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            // A lock file that is left is taken by the next publish as it finds it.
        }
        finally
        {
            held.Dispose();
        }
    }

    public void Dispose() => _handle?.Dispose();

    private FileIdentity? IdentityAt(string name)
    {
        var descriptor = OpenAt(Descriptor(_handle!), name, PathOnly | NoFollow | CloseOnExec, 0);
        if (descriptor < 0)
            return null;

        using var file = new SafeFileHandle(descriptor, ownsHandle: true);
        return FilePaths.StatusOf(file)?.Identity;
    }

    private bool Remove(string relative, int flags)
    {
        if (_handle is null)
        {
            var full = FullPathOf(relative);
            if (flags == RemoveFolder)
            {
                if (!Directory.Exists(full) || Directory.EnumerateFileSystemEntries(full).Any())
                    return false;

                Directory.Delete(full);
                return true;
            }

            if (KindOf(relative) is null)
                return false;

            File.Delete(full);
            return true;
        }

        using var parent = TryOpenParent(relative, out var name);
        if (parent is null)
            return false;

        var error = ErrorOf(() => UnlinkAt(Descriptor(parent), name, flags));
        return error switch
        {
            null => true,
            NoSuchFile => false,
            NotEmpty or 17 when flags == RemoveFolder => false,
            _ => throw FailureOf(error.Value, FullPathOf(relative)),
        };
    }

    /// <summary>The folder that holds the path's last name, opened name by name without following a link.</summary>
    private SafeFileHandle OpenParent(string relative, out string name) =>
        TryOpenParent(relative, out name) ?? throw FailureOf(NoSuchFile, FullPathOf(relative));

    private SafeFileHandle? TryOpenParent(string relative, out string name)
    {
        var names = relative.Split('/');
        name = names[^1];
        return TryOpenFolder(names[..^1], relative);
    }

    private SafeFileHandle OpenFolder(string relative) =>
        TryOpenFolder(relative is "" ? [] : relative.Split('/'), relative) ?? throw FailureOf(NoSuchFile, FullPathOf(relative));

    private SafeFileHandle? TryOpenFolder(string[] names, string relative)
    {
        var folder = OpenAt(Descriptor(_handle!), ".", PathOnly | FolderOnly | CloseOnExec, 0);
        for (var i = 0; i < names.Length && folder >= 0; i++)
        {
            var next = OpenAt(folder, names[i], PathOnly | FolderOnly | NoFollow | CloseOnExec, 0);
            var error = Marshal.GetLastPInvokeError();
            CloseFile(folder);
            if (next < 0 && error == NoSuchFile)
                return null;
            if (next < 0 && error is NotAFolder or TooManyLinks)
                throw NoFolderAt(string.Join('/', names[..(i + 1)]));
            if (next < 0)
                throw FailureOf(error, FullPathOf(relative));

            folder = next;
        }

        return folder < 0 ? throw FailureOf(Marshal.GetLastPInvokeError(), Path) : new SafeFileHandle(folder, ownsHandle: true);
    }

    private static int Descriptor(SafeFileHandle handle) => (int)handle.DangerousGetHandle();

    /// <summary>A link or a file where one of publish's folders is to be: no link is followed below the out folder.</summary>
    private IOException NoFolderAt(string relative) => new(KindOf(relative) is FileKind.Link
        ? $"'{FullPathOf(relative)}' is a link, where publish keeps a folder of its own: publish follows no link below the"
            + " folder that it publishes to, so put the folder itself there."
        : $"'{FullPathOf(relative)}' is a file, where publish keeps a folder of its own: take it away.");

    /// <summary>Runs a call that answers a descriptor, or -1 and an error, again where a signal broke into it.</summary>
    private int? Retry(Func<int> call)
    {
        while (true)
        {
            var result = call();
            if (result >= 0)
                return result;

            var error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
                throw FailureOf(error, Path);
        }
    }

    private int Retry(Func<int> call, string relative)
    {
        try
        {
            return Retry(call)!.Value;
        }
        catch (IOException exception) when (exception.HResult is > 0 and < 4096)
        {
            throw FailureOf(exception.HResult, FullPathOf(relative));
        }
    }

    /// <summary>The error of a call that answers 0 or -1, or null where it did what it was asked.</summary>
    private static int? ErrorOf(Func<int> call)
    {
        while (true)
        {
            if (call() == 0)
                return null;

            var error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
                return error;
        }
    }

    /// <summary>The exception that the runtime would throw, so that <see cref="FileFailure"/> tells its cause alike.</summary>
    private static Exception FailureOf(int error, string path) => error switch
    {
        NoSuchFile => new FileNotFoundException($"There is no file '{path}'.", path),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"'{path}' cannot be written: permission is denied."),
        TooManyLinks => new IOException($"'{path}' is a link, where publish keeps a file of its own.", error),
        _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(error).ToLowerInvariant()}.", error),
    };

    [DllImport("libc", EntryPoint = "openat", SetLastError = true)]
    private static extern int OpenAt(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "renameat", SetLastError = true)]
    private static extern int RenameAt(
        int fromFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string from,
        int toFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "linkat", SetLastError = true)]
    private static extern int LinkAt(
        int existingFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string existing,
        int madeFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string made,
        int flags);

    [DllImport("libc", EntryPoint = "unlinkat", SetLastError = true)]
    private static extern int UnlinkAt(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "mkdirat", SetLastError = true)]
    private static extern int MakeFolderAt(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int file, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int SyncFile(int file);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseFile(int file);
}
