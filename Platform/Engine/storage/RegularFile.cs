using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Qel.Engine;

/// <summary>
/// The one way in which a tool opens a file that it reads: a regular file, opened without blocking, so that a named pipe cannot
/// hold the process, and judged by the handle that it is read through, so that a file put in its place after a check is never
/// the one that is read. A small file is read up to a bound, so that a device that never ends cannot fill the memory.
/// </summary>
public sealed partial class RegularFile : IDisposable
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int NoSuchFile = 2;
    private const int NoSuchDevice = 6;
    private const int TooManyLinks = 40;

    /// <summary>What openat takes for the process's current folder.</summary>
    private const int CurrentFolder = -100;

    private RegularFile(string path, SafeFileHandle handle, FileIdentity? identity)
    {
        (Path, Handle, Identity) = (path, handle, identity);
    }

    /// <summary>The path that the file was opened by.</summary>
    public string Path { get; }

    public SafeFileHandle Handle { get; }

    /// <summary>What the opened file is, whatever path led to it; null where the system does not tell.</summary>
    public FileIdentity? Identity { get; }

    /// <summary>The length now; a file may grow or shrink while it is read.</summary>
    public long Length => RandomAccess.GetLength(Handle);

    /// <summary>Opens a regular file to read, following links unless <paramref name="followsLinks"/> is false.</summary>
    /// <exception cref="FileNotFoundException">There is nothing at the path, or a link that leads nowhere.</exception>
    /// <exception cref="IOException">
    /// It is not a regular file (the line names what it is), a link where <paramref name="followsLinks"/> is false, or it cannot
    /// be opened.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">Permission is denied.</exception>
    public static RegularFile Open(string path, bool followsLinks = true) =>
        OperatingSystem.IsLinux() ? OpenAt(CurrentFolder, path, path, followsLinks) : OpenElsewhere(path, followsLinks);

    /// <summary>
    /// Opens a regular file by its name in an open folder, never following a link: what a tool that holds a folder by its
    /// handle reads there. Linux only, where folders are held so.
    /// </summary>
    /// <param name="shownPath">The file's path, for the lines.</param>
    /// <exception cref="FileNotFoundException">There is nothing of that name.</exception>
    /// <exception cref="IOException">It is a link or not a regular file, or it cannot be opened.</exception>
    public static RegularFile OpenIn(SafeFileHandle folder, string name, string shownPath) =>
        OpenAt((int)folder.DangerousGetHandle(), name, shownPath, followsLinks: false);

    private static RegularFile OpenAt(int folder, string name, string path, bool followsLinks)
    {
        var flags = ReadOnly | NonBlocking | CloseOnExec | (followsLinks ? 0 : NoFollow);
        var descriptor = OpenFileAt(folder, name, flags);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                NoSuchFile => new FileNotFoundException(followsLinks && new FileInfo(path).LinkTarget is { } target
                    ? $"'{path}' is a link to '{target}', which is not there."
                    : $"There is no file '{path}'.", path),
                TooManyLinks when !followsLinks => new IOException($"'{path}' is a link, where a file of its own is wanted."),
                13 or 1 => new UnauthorizedAccessException($"'{path}' cannot be read: permission is denied."),

                // What opening a socket answers.
                NoSuchDevice => NotRegular(path, FileKind.Socket),
                _ => new IOException($"'{path}' cannot be read: {Marshal.GetPInvokeErrorMessage(error).ToLowerInvariant()}."),
            };
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        var status = FilePaths.StatusOf(handle);
        if (status is { IsRegularFile: true } or null)
            return new(path, handle, status?.Identity);

        handle.Dispose();
        throw NotRegular(path, status.Value.Kind);
    }

    /// <summary>Reads a small file whole: a key, a secret, a record, settings or a journal.</summary>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="limitBytes"/>.</exception>
    /// <exception cref="IOException">See <see cref="Open"/>.</exception>
    public static byte[] ReadSmall(string path, int limitBytes, bool followsLinks = true)
    {
        using var file = Open(path, followsLinks);
        return file.ReadAll(limitBytes);
    }

    /// <summary>The text of a small file, as UTF-8.</summary>
    public static string ReadSmallText(string path, int limitBytes, bool followsLinks = true) =>
        System.Text.Encoding.UTF8.GetString(ReadSmall(path, limitBytes, followsLinks));

    /// <summary>The whole file from its start, read until its end and never past the bound, whatever its length says.</summary>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="limitBytes"/>.</exception>
    public byte[] ReadAll(int limitBytes)
    {
        var buffer = new byte[(int)Math.Min(Math.Max(Length, 0) + 1, (long)limitBytes + 1)];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (buffer.Length > limitBytes)
                    throw new InvalidDataException($"'{Path}' holds more than {limitBytes} bytes, far more than it should.");

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)limitBytes + 1));
            }

            var read = RandomAccess.Read(Handle, buffer.AsSpan(count), count);
            if (read == 0)
                return buffer[..count];

            count += read;
        }
    }

    /// <summary>A stream over the file from its start; the file stays this one's to dispose.</summary>
    public Stream OpenStream(int bufferBytes = 64 << 10) =>
        new FileStream(new SafeFileHandle(Handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferBytes);

    public void Dispose() => Handle.Dispose();

    private static IOException NotRegular(string path, FileKind kind) => new($"'{path}' is {KindOf(kind)}, not a regular file.");

    private static string KindOf(FileKind kind) => kind switch
    {
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Folder => "a folder",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    private static RegularFile OpenElsewhere(string path, bool followsLinks)
    {
        var info = new FileInfo(path);
        if (!followsLinks && info.LinkTarget is not null)
            throw new IOException($"'{path}' is a link, where a file of its own is wanted.");
        if (Directory.Exists(path))
            throw NotRegular(path, FileKind.Folder);

        return new(path, File.OpenHandle(path, share: FileShare.Read | FileShare.Delete), null);
    }

    [LibraryImport("libc", EntryPoint = "openat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFileAt(int folder, string path, int flags);
}
