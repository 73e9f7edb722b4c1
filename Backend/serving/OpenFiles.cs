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
