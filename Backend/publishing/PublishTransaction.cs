using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// One publish into an out folder, which takes effect whole or not at all. Only one runs at a time for a folder. What it writes
/// is first staged under names that no client reads, <c>OUT/.publishing/</c> (and a key beside its place, as
/// <c>.NAME.RANDOM.partial</c>); then a journal of the moves is written, and the files are moved into their places in the order
/// that they were put, the version file last. Until that last move the current version is the one before. A failure takes back
/// every move and every folder made; a publish that was killed is taken back, by its journal, by the next one.
/// </summary>
internal sealed partial class PublishTransaction
{
    private const string StagingName = ".publishing";
    private const string JournalName = "journal";
    private const string LockName = ".publish.lock";
    private const string DraftExtension = ".tmp";
    private const string LeftForNext = "what it wrote could not all be taken back: the next publish takes it back.";

    /// <summary>EOPNOTSUPP and EPERM: what a file system without hard links answers.</summary>
    private const int Unsupported = 95;
    private const int NotPermitted = 1;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    private readonly string _output;
    private readonly Action<string> _beforeStep;
    private readonly List<string> _madeOutputFolders;
    private readonly List<Move> _moves = [];
    private FileStream? _lock;
    private Journal? _journal;
    private bool _isCommitted;

    private PublishTransaction(string output, Action<string> beforeStep, List<string> madeOutputFolders)
    {
        (_output, _beforeStep, _madeOutputFolders) = (output, beforeStep, madeOutputFolders);
    }

    /// <summary>Whether anything is to be moved into place.</summary>
    public bool HasChanges => _moves.Count > 0;

    private string Staging => Path.Combine(_output, StagingName);

    /// <summary>
    /// Makes the out folder if need be, takes it for this publish, after taking back what a killed publish left, and runs
    /// <paramref name="work"/>. Unless the work has committed, a failure takes back everything that it wrote.
    /// </summary>
    /// <param name="waits">Waits a while for another publish to end, instead of refusing at once.</param>
    /// <param name="beforeStep">Called with the name of each step before it is taken: a seam for tests.</param>
    /// <exception cref="IOException">Another publish has the folder, or the folder cannot be made or written.</exception>
    public static T Run<T>(string outputFolder, bool waits, Action<string>? beforeStep, Func<PublishTransaction, T> work)
    {
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder));
        List<string> made = [];
        var transaction = new PublishTransaction(output, beforeStep ?? (_ => { }), made);
        try
        {
            Run(output, isFolder: true, () => MakeFolders(output, made));
            transaction.TakeLock(waits);
            transaction.TakeBackLeftovers();
            return work(transaction);
        }
        catch (Exception exception) when (!transaction._isCommitted && transaction._lock is not null)
        {
            if (transaction.TakeBack(transaction._journal))
                throw;

            var cause = exception switch
            {
                PublishFailure failure => failure.Cause,
                OperationCanceledException => "A signal has stopped the publish",
                _ => exception.Message.TrimEnd('.'),
            };
            throw new PublishFailure(cause, exception, LeftForNext);
        }
        finally
        {
            transaction.Release();
        }
    }

    /// <summary>Stages a file to be moved to <paramref name="target"/>, inside the out folder, at the commit.</summary>
    public void Put(string target, byte[] bytes)
    {
        var index = _moves.Count;
        var staged = Path.Combine(Staging, $"{index}");
        Run(target, isFolder: false, () =>
        {
            _beforeStep($"stage {Path.GetFileName(target)}");
            Directory.CreateDirectory(Staging);
            WriteNew(staged, bytes, ownerOnly: false);
        });
        _moves.Add(new(target, staged, BackUp(target, index), Hash(bytes), Bytes: null));
    }

    /// <summary>
    /// Stages a file that <paramref name="write"/> writes, a piece at a time, to be moved to <paramref name="target"/> at the
    /// commit. A failure of the write names the target; a failure of <paramref name="write"/>'s own is left as it is.
    /// </summary>
    /// <returns>The SHA-256 of what was written, in lower-case hexadecimal.</returns>
    public string Put(string target, Action<Stream> write)
    {
        var index = _moves.Count;
        var staged = Path.Combine(Staging, $"{index}");
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        FileStream? file = null;
        Run(target, isFolder: false, () =>
        {
            _beforeStep($"stage {Path.GetFileName(target)}");
            Directory.CreateDirectory(Staging);
            file = new FileStream(staged, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write });
        });
        using (file)
        {
            try
            {
                write(new StagedStream(file!, sha256, target));
                Run(target, isFolder: false, () => file!.Flush(flushToDisk: true));
            }
            catch
            {
                file!.Dispose();
                File.Delete(staged);
                throw;
            }
        }

        var hash = Convert.ToHexStringLower(sha256.GetCurrentHash());
        _moves.Add(new(target, staged, BackUp(target, index), hash, Bytes: null));
        return hash;
    }

    /// <summary>
    /// A key file, outside the out folder, which is written only at the commit, beside its place; a private key is never
    /// written over, and never staged in the out folder, which may be served.
    /// </summary>
    public void PutKey(string target, byte[] bytes, bool isPrivate)
    {
        var partialName = $".{Path.GetFileName(target)}.{Path.GetRandomFileName()}.partial";
        var partial = Path.Combine(Path.GetDirectoryName(target)!, partialName);
        var backup = isPrivate ? null : BackUp(target, _moves.Count);
        _moves.Add(new(target, partial, backup, Hash(bytes), bytes) { IsPrivateKey = isPrivate });
    }

    /// <summary>Moves everything into place, <paramref name="versionFile"/> last.</summary>
    public void Commit(string versionFile, byte[] version)
    {
        Put(versionFile, version);
        var folders = _moves.SelectMany(move => MissingFolders(Path.GetDirectoryName(move.Target)!)).Distinct().ToList();
        var moves = _moves.Select(move => new JournalMove(move.Target, move.Staged, move.Backup, move.Sha256));
        _journal = new([.. moves], [.. folders]);

        var journalFile = Path.Combine(Staging, JournalName);
        Run(_output, isFolder: false, () =>
        {
            _beforeStep("journal");
            WriteNew(journalFile + ".partial", JsonSerializer.SerializeToUtf8Bytes(_journal, JournalJson.Default.Journal), false);
            File.Move(journalFile + ".partial", journalFile);
        });

        foreach (var folder in folders)
            Run(folder, isFolder: true, () => Directory.CreateDirectory(folder));

        foreach (var move in _moves)
        {
            Run(move.Target, isFolder: false, () =>
            {
                _beforeStep($"move {Path.GetFileName(move.Target)}");
                if (move.Bytes is { } key)
                    WriteNew(move.Staged, key, ownerOnly: true);

                if (move.IsPrivateKey)
                    MoveAsNew(move.Staged, move.Target);
                else
                    File.Move(move.Staged, move.Target, overwrite: true);
            });
        }

        _isCommitted = true;
    }

    /// <summary>
    /// Moves a file to a place where there is none, in one step: a key that another process made there meanwhile, even while
    /// this one moves, stays, and the move fails. A move that checks first and renames then would write over it.
    /// </summary>
    /// <exception cref="IOException">Something is there already (HResult 17), or the move fails.</exception>
    internal static void MoveAsNew(string source, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(source, target, overwrite: false);
            return;
        }

        // A hard link is made only where there is nothing; the staged name is then let go.
        if (Link(source, target) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is not (Unsupported or NotPermitted))
                throw new IOException(Marshal.GetPInvokeErrorMessage(error), error);

            // A file system without hard links.
            File.Move(source, target, overwrite: false);
            return;
        }

        File.Delete(source);
    }

    /// <summary>
    /// After the commit, while the folder is still this publish's: a file that no client reads and that may as well be missing,
    /// so that a failure to write it is no failure of the publish.
    /// </summary>
    public void Replace(string target, byte[] bytes)
    {
        var staged = Path.Combine(Staging, "after");
        try
        {
            Directory.CreateDirectory(Staging);
            WriteNew(staged, bytes, ownerOnly: false);
            File.Move(staged, target, overwrite: true);
        }
        catch (Exception exception) when (FileFailure.IsWriteError(exception))
        {
        }
    }

    /// <summary>Lets the folder go, and takes away the folders that a publish which failed made.</summary>
    private void Release()
    {
        if (_isCommitted)
            TryDeleteStaging();

        _lock?.Dispose();
        if (!_isCommitted)
            RemoveEmpty(_madeOutputFolders);
    }

    /// <summary>
    /// What a failure says: the file and the cause in plain words, never a staged file's name, and what became of the folder.
    /// </summary>
    public static string FailureOf(Exception exception, string path, bool isFolder) =>
        (isFolder ? $"The folder '{path}' cannot be made: " : $"'{path}' cannot be written: ") + FileFailure.CauseOf(exception, path);

    /// <summary>Runs one write, and turns its failure into one line that names <paramref name="path"/>.</summary>
    private static void Run(string path, bool isFolder, Action write)
    {
        try
        {
            write();
        }
        catch (Exception exception) when (FileFailure.IsWriteError(exception))
        {
            throw new PublishFailure(FailureOf(exception, path, isFolder), exception);
        }
    }

    private static void MakeFolders(string folder, List<string> made)
    {
        foreach (var missing in MissingFolders(folder))
        {
            Directory.CreateDirectory(missing);
            made.Add(missing);
        }
    }

    /// <summary>The folders, outermost first, that are to be made for <paramref name="folder"/> to be there.</summary>
    private static List<string> MissingFolders(string folder)
    {
        List<string> missing = [];
        for (var place = folder; place is not null && !Directory.Exists(place); place = Path.GetDirectoryName(place))
            missing.Insert(0, place);

        return missing;
    }

    private static void WriteNew(string path, byte[] bytes, bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        try
        {
            using var stream = new FileStream(path, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            File.Delete(path);
            throw;
        }
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string? HashOf(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(file));
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return null;
        }
    }

    private static bool RemoveEmpty(IEnumerable<string> folders)
    {
        var isWhole = true;
        foreach (var folder in folders.Reverse())
        {
            try
            {
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
            catch (Exception exception) when (exception.IsFileError())
            {
                isWhole = false;
            }
        }

        return isWhole;
    }

    private void TakeLock(bool waits)
    {
        var path = Path.Combine(_output, LockName);
        if (Directory.Exists(path))
            throw new PublishFailure($"'{path}' is a folder, where publish keeps the lock of the folder: take it away", null);

        for (var waited = TimeSpan.Zero; ; waited += PollInterval)
        {
            try
            {
                // With just these options the runtime makes sure that it has not locked a file which the last holder deleted.
                _lock = new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0, FileOptions.DeleteOnClose);
                return;
            }
            catch (IOException exception) when (FileFailure.IsLockHeld(exception))
            {
                if (!waits || waited >= Patience)
                {
                    throw new PublishFailure(
                        $"'{_output}' is being published to by another publish: wait for it to end, and publish again",
                        exception,
                        ending: "");
                }

                Thread.Sleep(PollInterval);
            }
            catch (Exception exception) when (exception.IsFileError())
            {
                throw new PublishFailure(FailureOf(exception, path, isFolder: false), exception);
            }
        }
    }

    /// <summary>A copy of a file that a move will replace, in the staging folder, to be put back if the publish fails.</summary>
    private string? BackUp(string target, int index)
    {
        if (!File.Exists(target))
            return null;

        var backup = Path.Combine(Staging, $"{index}.old");
        Run(target, isFolder: false, () =>
        {
            Directory.CreateDirectory(Staging);
            File.Copy(target, backup);
        });
        return backup;
    }

    /// <summary>What a publish that was killed left: taken back unless its version file was moved into place.</summary>
    private void TakeBackLeftovers()
    {
        DeleteEarlierDrafts();
        if (File.Exists(Staging))
            throw new PublishFailure($"'{Staging}' is a file, where publish keeps a folder of its own: take it away", null);

        if (new DirectoryInfo(Staging) is not { Exists: true } staging)
            return;

        if (staging.LinkTarget is not null)
            throw new PublishFailure($"'{Staging}' is a link, where publish keeps a folder of its own: take it away", null);

        Journal? journal = null;
        try
        {
            var text = File.ReadAllBytes(Path.Combine(Staging, JournalName));
            journal = JsonSerializer.Deserialize(text, JournalJson.Default.Journal);
        }
        catch (Exception exception) when (exception is JsonException || exception.IsFileError())
        {
            // Without a whole journal, nothing was moved.
        }

        var isWhole = journal is { Moves: [.., var last] } && !File.Exists(last.Staged)
            ? TryDeleteStaging() && DeleteKeyPartials(journal)
            : TakeBack(journal);
        if (!isWhole)
            throw new PublishFailure($"An earlier publish into '{_output}' was cut short", null, LeftForNext);
    }

    /// <summary>
    /// A publish of an earlier release wrote each file beside its place, as <c>NAME.RANDOM.tmp</c>, and renamed it; one that
    /// was killed left the draft, which no client reads. Only drafts of the files that it wrote, in the folders that it wrote
    /// them to, are taken away; a folder that is a link is not looked into.
    /// </summary>
    private void DeleteEarlierDrafts()
    {
        var top = new DirectoryInfo(Path.Combine(_output, PublishedLayout.TopFolderName));
        var packageFolders = top is { Exists: true, LinkTarget: null }
            ? top.EnumerateDirectories().Where(IsFolder).SelectMany(version => version.EnumerateDirectories()).Where(IsFolder)
            : [];
        List<string> drafts = [.. Drafts(new DirectoryInfo(_output), name => name is ".signer" or ".published")];
        foreach (var folder in packageFolders)
        {
            drafts.AddRange(Drafts(folder, name =>
                Path.GetExtension(name) is PackageFiles.BundleExtension or PackageFiles.ManifestExtension
                    or PackageFiles.VersionExtension));
        }

        foreach (var draft in drafts)
            Run(draft, isFolder: false, () => File.Delete(draft));

        static bool IsFolder(DirectoryInfo folder) => folder.LinkTarget is null;

        static IEnumerable<string> Drafts(DirectoryInfo folder, Func<string, bool> isWritten) =>
            folder.EnumerateFiles($"*{DraftExtension}")
                .Where(file => file.LinkTarget is null
                    && EarlierDraft().Match(file.Name) is { Success: true } draft
                    && isWritten(draft.Groups[1].Value))
                .Select(file => file.FullName);
    }

    /// <summary>The name of a file that a publish of an earlier release drafted, and the name of the file that it was for.</summary>
    [GeneratedRegex(@"\A(.+)\.[a-z0-9]{8}\.[a-z0-9]{3}\.tmp\z")]
    private static partial Regex EarlierDraft();

    /// <summary>Puts back what the moves replaced and removes what they made, last move first.</summary>
    private bool TakeBack(Journal? journal)
    {
        var isWhole = true;
        foreach (var move in (journal?.Moves ?? []).Reverse())
        {
            try
            {
                // A key is linked into place before its staged name goes, so the target is judged by its hash either way: no
                // other file has the hash of one that this publish made, and a file without a backup was not there before.
                var isMoved = !File.Exists(move.Staged);
                if (!isMoved && IsOwn(move.Staged))
                    File.Delete(move.Staged);

                if (isMoved && move.Backup is { } backup && IsOwn(backup) && File.Exists(backup))
                    File.Move(backup, move.Target, overwrite: true);
                else if (move.Backup is null && HashOf(move.Target) == move.Sha256)
                    File.Delete(move.Target);
            }
            catch (Exception exception) when (exception.IsFileError())
            {
                isWhole = false;
            }
        }

        isWhole &= RemoveEmpty(journal?.Folders ?? []);
        return TryDeleteStaging() && isWhole;
    }

    private bool DeleteKeyPartials(Journal journal)
    {
        try
        {
            foreach (var move in journal.Moves.Where(move => IsKeyPartial(move.Staged)))
                File.Delete(move.Staged);

            return true;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return false;
        }
    }

    /// <summary>Only the staging folder's files and a key's partial file are ever taken from a journal's list.</summary>
    private bool IsOwn(string path) =>
        IsInside(path, Staging) || IsKeyPartial(path);

    private static bool IsKeyPartial(string path) =>
        Path.GetFileName(path).StartsWith('.') && path.EndsWith(".partial", StringComparison.Ordinal);

    private static bool IsInside(string path, string folder) =>
        FilePaths.IsInside(Path.GetFullPath(path), Path.GetFullPath(folder));

    private bool TryDeleteStaging()
    {
        try
        {
            if (Directory.Exists(Staging))
                Directory.Delete(Staging, recursive: true);

            return true;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string made);

    /// <summary>What a staged file is written through: it hashes what it is given, and a failed write names the target.</summary>
    private sealed class StagedStream(FileStream file, IncrementalHash sha256, string target) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position { get => file.Position; set => throw new NotSupportedException(); }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            sha256.AppendData(buffer);
            try
            {
                file.Write(buffer);
            }
            catch (Exception exception) when (FileFailure.IsWriteError(exception))
            {
                throw new PublishFailure(FailureOf(exception, target, isFolder: false), exception);
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private sealed record Move(string Target, string Staged, string? Backup, string Sha256, byte[]? Bytes)
    {
        public bool IsPrivateKey { get; init; }
    }

    /// <summary>What a later publish needs to take back a publish that was cut short.</summary>
    internal sealed record Journal(JournalMove[] Moves, string[] Folders);

    /// <summary>A move is made once its staged file is gone; the backup is what its target held before.</summary>
    internal sealed record JournalMove(string Target, string Staged, string? Backup, string Sha256);

    [JsonSerializable(typeof(Journal))]
    private sealed partial class JournalJson : JsonSerializerContext;
}
