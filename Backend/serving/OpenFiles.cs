using System.Runtime.InteropServices;

namespace Backend;

/// <summary>
/// The process's open files, against its limit: a server that has used them all up can take no connection, open no file to
/// serve, and load no more of its own code.
/// </summary>
internal static class OpenFiles
{
    private const int LinuxResource = 7;
    private const int MacResource = 8;

    /// <summary>Where the system does not tell, as much as is common.</summary>
    private const long UsualLimit = 1024;

    /// <summary>The soft limit; where it lies under the hard one, it is raised to that first, as servers do.</summary>
    public static long Limit()
    {
        var resource = OperatingSystem.IsLinux() ? LinuxResource : OperatingSystem.IsMacOS() ? MacResource : -1;
        if (resource < 0 || GetLimit(resource, out var limit) != 0)
            return UsualLimit;

        if (limit.Soft < limit.Hard && SetLimit(resource, limit with { Soft = limit.Hard }) == 0)
            limit.Soft = limit.Hard;

        return (long)Math.Min(limit.Soft, int.MaxValue);
    }

    /// <summary>
    /// The fewest with which a command starts: the runtime and its libraries hold about a hundred once a server listens, and a
    /// publish needs fewer.
    /// </summary>
    public const int FewestToServe = 128;

    public const int FewestToPublish = 96;

    /// <summary>One line where the limit, even once raised, is under what the command needs to start; else null.</summary>
    public static string? TooFewToStart(bool isServe)
    {
        var (limit, fewest) = (Limit(), isServe ? FewestToServe : FewestToPublish);
        return limit >= fewest ? null
            : $"The process may open only {limit} files, too few to {(isServe ? "serve" : "publish")}: raise the limit (ulimit -n)"
                + $" to {fewest} or more.";
    }

    /// <summary>
    /// Writes a line straight to the standard error's descriptor: where the limit is this low, the console's own stream may not
    /// be opened.
    /// </summary>
    public static void WriteToStandardError(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        if (!OperatingSystem.IsWindows())
        {
            _ = Write(2, bytes, bytes.Length);
            return;
        }

        Console.Error.WriteLine(line);
    }

    /// <summary>How many the process holds now; null where the system does not tell.</summary>
    public static int? Held()
    {
        if (!OperatingSystem.IsLinux())
            return null;

        // The listing itself holds one while it reads.
        return Directory.GetFileSystemEntries("/proc/self/fd").Length - 1;
    }

    /// <summary>One line, for a limit that leaves too few to serve even once raised.</summary>
    public static IOException TooFew(long limit, int held, int needed) => new(
        $"The process may open only {limit} files, and holds {held} of them already, which leaves too few to serve: raise the"
        + $" limit (ulimit -n) to {held + needed} or more.");

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int descriptor, byte[] bytes, nint count);

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out ResourceLimit limit);

    [DllImport("libc", EntryPoint = "setrlimit")]
    private static extern int SetLimit(int resource, in ResourceLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Soft;
        public ulong Hard;
    }
}
