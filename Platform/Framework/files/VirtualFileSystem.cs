using Microsoft.Data.Sqlite;

namespace Qel.Framework;

/// <summary>
/// A bounded number of named files inside one SQLite file. Each write is a transaction, so a file is whole or absent. Names
/// are plain keys and never touch a real path. A read from a damaged store raises a <see cref="FrameworkException"/>.
/// </summary>
public sealed class VirtualFileSystem
{
    private readonly SqliteConnection _connection;

    private VirtualFileSystem(string fullPath, SqliteOpenMode mode, string setUp)
    {
        FullPath = fullPath;

        // A pooled connection would keep the file open after Close.
        _connection = new(new SqliteConnectionStringBuilder { DataSource = fullPath, Mode = mode, Pooling = false }.ToString());
        try
        {
            _connection.Open();
            Scalar(setUp);
            MaxFileCount = Convert.ToInt32(Scalar("SELECT files FROM limits"));
            MaxBlockCount = Convert.ToInt32(Scalar("SELECT blocks FROM limits"));
        }
        catch
        {
            Close();
            throw;
        }
    }

    public string FullPath { get; }

    public int MaxFileCount { get; }

    /// <summary>A file takes one block, whatever its length, so <see cref="MaxFileCount"/> is always met first.</summary>
    public int MaxBlockCount { get; }

    public int FileCount => Convert.ToInt32(Scalar("SELECT count(*) FROM files"));

    public bool HasFile(string name) => Scalar("SELECT 1 FROM files WHERE name = $name", name) is not null;

    /// <summary>Null when there is no such file.</summary>
    public byte[]? ReadFile(string name) => (byte[]?)Scalar("SELECT content FROM files WHERE name = $name", name);

    /// <summary>In bytes; null when there is no such file.</summary>
    public int? GetFileLength(string name) =>
        Scalar("SELECT length(content) FROM files WHERE name = $name", name) is { } length ? Convert.ToInt32(length) : null;

    /// <summary>Reads as much of the file as fits into the buffer and gives that length; 0 when there is no such file.</summary>
    public int ReadFile(string name, byte[] buffer) => Run("SELECT content FROM files WHERE name = $name", command =>
    {
        command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (int)reader.GetBytes(0, 0, buffer, 0, buffer.Length) : 0;
    });

    /// <summary>The names, oldest file first.</summary>
    public List<string> ListFiles() => Run("SELECT name FROM files ORDER BY rowid", command =>
    {
        List<string> names = [];
        using var reader = command.ExecuteReader();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    });

    /// <summary>Adds or replaces a file. False, with nothing changed, when there is no room or the disk refuses.</summary>
    public bool WriteFile(string name, byte[] content) => WriteFiles([(name, content)]);

    /// <summary>Writes all the files or none, and waits for the disk only once.</summary>
    public bool WriteFiles(IEnumerable<(string Name, byte[] Content)> files)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            foreach (var (name, content) in files)
                Scalar("INSERT INTO files VALUES ($name, $content) ON CONFLICT DO UPDATE SET content = $content", name, content);
            if (FileCount > MaxFileCount)
                return false;

            transaction.Commit();
            return true;
        }
        catch (Exception exception) when (exception is SqliteException or FrameworkException)
        {
            Log.Warning($"Can not write to file system '{FullPath}': {exception.Message}");
            return false;
        }
    }

    internal static VirtualFileSystem Create(string fullPath, int maxFileCount, int maxBlockCount)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        Delete(fullPath);
        return new(fullPath, SqliteOpenMode.ReadWriteCreate, $"""
            BEGIN;
            CREATE TABLE limits AS SELECT {maxFileCount} AS files, {maxBlockCount} AS blocks;
            CREATE TABLE files (name TEXT PRIMARY KEY NOT NULL, content BLOB NOT NULL);
            COMMIT;
            """);
    }

    /// <summary>Counting walks the index of names, so a store that is damaged there fails now and not later.</summary>
    internal static VirtualFileSystem Open(string fullPath) =>
        new(fullPath, SqliteOpenMode.ReadWrite, "SELECT count(*) FROM files");

    /// <summary>Takes the journal along, which would otherwise be played back into the next file of that name.</summary>
    internal static void Delete(string fullPath)
    {
        File.Delete(fullPath);
        File.Delete(fullPath + "-journal");
    }

    internal void Close() => _connection.Dispose();

    private object? Scalar(string sql, string? name = null, byte[]? content = null) => Run(sql, command =>
    {
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$content", content);
        return command.ExecuteScalar();
    });

    private T Run<T>(string sql, Func<SqliteCommand, T> execute)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        try
        {
            return execute(command);
        }
        catch (SqliteException exception)
        {
            throw new FrameworkException($"Can not use file system '{FullPath}': {exception.Message}", exception);
        }
    }
}
