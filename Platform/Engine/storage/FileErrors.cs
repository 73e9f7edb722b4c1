namespace Qel.Engine;

/// <summary>Tells the disk's troubles, which are to be reported, from bugs, which are not to be caught.</summary>
public static class FileErrors
{
    public static bool IsFileError(this Exception exception) => exception is IOException or UnauthorizedAccessException;
}
