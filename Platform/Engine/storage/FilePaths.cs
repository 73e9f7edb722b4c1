using System.Runtime.InteropServices;

namespace Qel.Engine;

/// <summary>
/// Paths as the file system reads them, not as their text reads: a link is followed before a <c>..</c> after it is taken, and
/// two paths name the same file when the file system says so.
/// </summary>
public static partial class FilePaths
{
    /// <summary>More links than this on one path are a loop.</summary>
    private const int MaxLinks = 40;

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
    public static FileIdentity? IdentityOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;

        // The 64-bit Linux layouts of struct stat all begin with the device and the inode number, eight bytes each.
        Span<byte> status = stackalloc byte[256];
        if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0)
            return null;

        return new(MemoryMarshal.Read<ulong>(status), MemoryMarshal.Read<ulong>(status[8..]));
    }

    private static string[] Names(string relative) =>
        relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Stat(string path, ref byte status);
}

/// <summary>A file's device and inode number.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);
