using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Qel.Engine;

/// <summary>
/// Paths as the file system reads them, not as their text reads: a link is followed before a <c>..</c> after it is taken, and
/// two paths name the same file when the file system says so.
/// </summary>
public static partial class FilePaths
{
    /// <summary>More links than this on one path are a loop.</summary>
    private const int MaxLinks = 40;

    // What statx is asked for and where it answers: the file's type and mode, its inode number and its device.
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const int BasicStatus = 0x7FF;
    private const int StatusBytes = 256;
    private const int LinksOffset = 16;
    private const int ModeOffset = 28;
    private const int InodeOffset = 32;
    private const int DeviceOffset = 136;
    private const int TypeMask = 0xF000;

    /// <summary>How the file system compares names.</summary>
    public static StringComparison Comparison { get; } =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// The absolute path with every link along it followed, as the system follows them: a <c>..</c> leads out of the folder
    /// that a link leads to, not out of the link's own. The part that does not exist is taken as written.
    /// </summary>
    /// <exception cref="IOException">The links along the path make a loop.</exception>
    public static string RealPath(string path)
    {
        // Path.GetFullPath would take each ".." by its text, before any link before it is followed.
        var absolute = Path.IsPathRooted(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var root = Path.GetPathRoot(absolute)!;
        var pending = new Stack<string>(Names(absolute[root.Length..]).Reverse());
        var real = root;
        for (var links = 0; pending.TryPop(out var name);)
        {
            if (name is "" or ".")
                continue;

            if (name == "..")
            {
                real = Path.GetDirectoryName(real) ?? real;
                continue;
            }

            var next = Path.Join(real, name);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                real = next;
                continue;
            }

            if (++links > MaxLinks)
                throw new IOException($"The links along '{path}' lead round in a loop.");

            if (Path.IsPathRooted(target))
                real = Path.GetPathRoot(target)!;
            foreach (var targetName in Names(target[Path.GetPathRoot(target)!.Length..]).Reverse())
                pending.Push(targetName);
        }

        return Path.TrimEndingDirectorySeparator(real);
    }

    /// <summary>
    /// The absolute path that the system takes the text for. It reads as written, links and all, where no <c>..</c> follows a
    /// link; a <c>..</c> leads out of the folder that the links before it lead to, as the system takes it, where
    /// <see cref="Path.GetFullPath(string)"/> would take it by its text. A <c>..</c> after a part that does not exist, which
    /// the system would refuse, is taken by its text.
    /// </summary>
    /// <exception cref="IOException">The links along the path make a loop.</exception>
    public static string FullPath(string path)
    {
        var absolute = Path.IsPathRooted(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var root = Path.GetPathRoot(absolute)!;
        var full = root;
        foreach (var name in Names(absolute[root.Length..]))
        {
            full = name switch
            {
                "." => full,
                ".." => Path.GetDirectoryName(RealPath(full)) ?? root,
                _ => Path.Join(full, name),
            };
        }

        return Path.TrimEndingDirectorySeparator(full);
    }

    /// <summary>Whether <paramref name="path"/> lies below <paramref name="folder"/>; both are real paths.</summary>
    public static bool IsInside(string path, string folder) =>
        path.StartsWith(Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar, Comparison);

    /// <summary>Whether two real paths are one.</summary>
    public static bool AreSame(string path, string other) => string.Equals(path, other, Comparison);

    /// <summary>
    /// A file that stands at this full path, or in the place of one of the folders above it, so that no folder can be made
    /// there; null when there is none. Nothing is made to find out.
    /// </summary>
    public static string? FileInTheWay(string path)
    {
        for (var place = path; place is not null && !Directory.Exists(place); place = Path.GetDirectoryName(place))
        {
            if (File.Exists(place))
                return place;
        }

        return null;
    }

    /// <summary>
    /// What the file is, whatever path leads to it: its device and its number on the device, which every hard link and every
    /// symbolic link to it share. Null where there is no file, or the system does not tell.
    /// </summary>
    public static FileIdentity? IdentityOf(string path) => StatusOf(CurrentFolder, path, flags: 0)?.Identity;

    /// <summary>What the file at the path is, links followed; null where there is none, or the system does not tell.</summary>
    public static FileStatus? StatusOf(string path) => StatusOf(CurrentFolder, path, flags: 0);

    /// <summary>What an open file is, and whether it is a regular file; null where the system does not tell.</summary>
    public static FileStatus? StatusOf(SafeFileHandle file) => StatusOf((int)file.DangerousGetHandle(), "", EmptyPath);

    private static FileStatus? StatusOf(int folder, string path, int flags)
    {
        if (!OperatingSystem.IsLinux())
            return null;

        // The layout of struct statx is the same on every architecture, unlike struct stat's.
        Span<byte> status = stackalloc byte[StatusBytes];
        if (Statx(folder, path, flags, BasicStatus, ref MemoryMarshal.GetReference(status)) != 0)
            return null;

        var mode = MemoryMarshal.Read<ushort>(status[ModeOffset..]);
        var (major, minor) = (MemoryMarshal.Read<uint>(status[DeviceOffset..]), MemoryMarshal.Read<uint>(status[(DeviceOffset + 4)..]));
        var device = ((ulong)major << 32) | minor;
        var identity = new FileIdentity(device, MemoryMarshal.Read<ulong>(status[InodeOffset..]));
        return new(identity, (FileKind)(mode & TypeMask)) { Links = MemoryMarshal.Read<uint>(status[LinksOffset..]) };
    }

    private static string[] Names(string relative) =>
        relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, int mask, ref byte status);
}

/// <summary>A file's device and inode number.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);

/// <summary>What an open file is.</summary>
public readonly record struct FileStatus(FileIdentity Identity, FileKind Kind)
{
    public bool IsRegularFile => Kind == FileKind.Regular;

    /// <summary>How many names the file has: more than one where a hard link was made to it.</summary>
    public uint Links { get; init; }
}

/// <summary>The kinds of file that the system tells apart, by the bits of the mode that tell them.</summary>
public enum FileKind
{
    NamedPipe = 0x1000,
    CharacterDevice = 0x2000,
    Folder = 0x4000,
    BlockDevice = 0x6000,
    Regular = 0x8000,
    Link = 0xA000,
    Socket = 0xC000,
}
