namespace Qel.Packages;

/// <summary>A lock between processes. The system lets go of it when its holder ends, however that happens.</summary>
public static class FileLock
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    /// <summary>Null when somebody else holds it, or when its file cannot be made.</summary>
    public static IDisposable? TryTake(string path)
    {
        try
        {
            return Open(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Waits for the lock, but not for ever.</summary>
    public static IDisposable Take(string path)
    {
        for (var waited = TimeSpan.Zero; ; waited += PollInterval)
        {
            try
            {
                return Open(path);
            }
            catch (IOException exception) when (waited < Patience && IsHeldByAnother(exception))
            {
                Thread.Sleep(PollInterval);
            }
        }
    }

    // With just these options the runtime makes sure that it has not locked a file which the last holder has deleted meanwhile.
    // A link in the lock's place would make a file wherever it leads: a lock is a file of its own.
    // A lock is an empty file that its holder takes away: a file with something in it is somebody's, such as a key of that name.
    private static FileStream Open(string path) => new FileInfo(path) switch
    {
        { LinkTarget: not null } => throw new IOException($"'{path}' is a link, where a lock of its own is kept: take it away."),
        { Exists: true, Length: > 0 } => throw new IOException(
            $"'{path}' holds something, where an empty lock of its own is kept: move it away."),
        _ => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose),
    };

    /// <summary>Whether taking the lock failed because another holds it: EWOULDBLOCK of Linux and of macOS, and the sharing
    /// violation of Windows.</summary>
    public static bool IsHeldByAnother(IOException exception) => exception.HResult is 11 or 35 or unchecked((int)0x80070020);
}
