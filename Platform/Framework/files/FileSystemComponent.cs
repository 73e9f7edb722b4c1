using Microsoft.Data.Sqlite;
using Qel.Engine;

namespace Qel.Framework;

/// <summary>Creates, opens and destroys virtual file systems, and closes those still open at shut-down.</summary>
public sealed class FileSystemComponent : FrameworkComponent
{
    private readonly Dictionary<string, VirtualFileSystem> _open = [];

    /// <summary>Makes an empty file system, in place of any file at the path.</summary>
    /// <exception cref="FrameworkException">The path is open already or cannot be written.</exception>
    public VirtualFileSystem Create(string path, int maxFileCount, int maxBlockCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBlockCount, maxFileCount);
        return Attach(path, fullPath => VirtualFileSystem.Create(fullPath, maxFileCount, maxBlockCount));
    }

    /// <exception cref="FrameworkException">The path is open already, missing, or no file system.</exception>
    public VirtualFileSystem Open(string path) => Attach(path, VirtualFileSystem.Open);

    /// <summary>Closes the file system and deletes its file.</summary>
    public void Destroy(VirtualFileSystem fileSystem)
    {
        if (_open.GetValueOrDefault(fileSystem.FullPath) != fileSystem)
            return;

        _open.Remove(fileSystem.FullPath);
        fileSystem.Close();
        VirtualFileSystem.Delete(fileSystem.FullPath);
    }

    protected override void OnShutdown()
    {
        foreach (var fileSystem in _open.Values)
            fileSystem.Close();
        _open.Clear();
    }

    private VirtualFileSystem Attach(string path, Func<string, VirtualFileSystem> connect)
    {
        var fullPath = Path.GetFullPath(path);
        if (_open.ContainsKey(fullPath))
            throw new FrameworkException($"File system '{fullPath}' is open already.");

        try
        {
            return _open[fullPath] = connect(fullPath);
        }
        catch (Exception exception) when (exception is SqliteException || exception.IsFileError())
        {
            throw new FrameworkException($"Can not use file system '{fullPath}': {exception.Message}", exception);
        }
    }
}
