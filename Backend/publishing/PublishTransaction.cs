using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Qel.Engine;
using Qel.Packages;

namespace Backend;

/// <summary>
/// One publish into an out folder, which takes effect whole or not at all. Only one runs at a time for a folder. What it writes
/// is first staged under names that no client reads, in <c>OUT/.publishing/</c>; then a journal of the moves is written, and
/// the files are moved into their places with one move last, the commit: the one after which a client sees the new version.
/// Until the commit, a failure, a signal or the next publish after a kill takes every move back; after it, the next publish
/// carries every move forward. Whether the commit is made is told by the commit's target alone, so that a recovery which is
/// itself cut short, however often, ends where one that ran through would have ended.
/// </summary>
internal sealed partial class PublishTransaction
{
    private const string Staging = PublishedLayout.StagingFolderName;
    private const string JournalName = Staging + "/journal";
    private const string JournalDraftName = JournalName + ".partial";
    private const string LockName = ".publish.lock";
    private const string DraftExtension = ".tmp";
    private const int JournalLimitBytes = 4 << 20;
    private const string KeptForNext = "its journal and backups are kept, and the next publish goes on from there.";
    private const string LeftForNext = "what it wrote could not all be taken back: " + KeptForNext;
    private const string MendedAllTheSame = "the damaged files that it mends are mended all the same.";

    /// <summary>EOPNOTSUPP, EPERM and EXDEV: what a file system without hard links answers.</summary>
    private const int Unsupported = 95;
    private const int NotPermitted = 1;
    private const int CrossDevice = 18;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    private readonly string _output;
    private readonly Action<string> _beforeStep;
    private readonly List<string> _madeOutputFolders;
    private readonly List<Move> _moves = [];
    private readonly List<string> _written = [];
    private OutFolder? _folder;
    private IDisposable? _lock;
    private KeyMove? _key;
    private PublishJournal? _journal;
    private bool _madeStaging;
    private bool _isCommitted;

    private PublishTransaction(string output, Action<string> beforeStep, List<string> madeOutputFolders)
    {
        (_output, _beforeStep, _madeOutputFolders) = (output, beforeStep, madeOutputFolders);
    }

    /// <summary>Whether anything is to be moved into place.</summary>
    public bool HasChanges => _moves.Count > 0 || _key is not null;

    private OutFolder Folder => _folder!;

    /// <summary>
    /// Makes the out folder if need be, takes it for this publish, recovers what a publish that was cut short left, and runs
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
            Run(output, isFolder: true, () => transaction._folder = OutFolder.Open(output));
            transaction.TakeLock(waits);
            transaction.Recover();
            return work(transaction);
        }
        catch (Exception exception) when (!transaction._isCommitted && transaction._lock is not null)
        {
            // Moves that mend the current version are never taken back, only carried forward.
            var isWhole = transaction.TakeBackOwn();
            var hasMended = transaction._journal is { Commit: null } && exception is not OperationCanceledException;
            if (isWhole && !hasMended)
                throw;

            var cause = exception switch
            {
                PublishFailure failure => failure.Cause,
                OperationCanceledException => "A signal has stopped the publish",
                _ => exception.Message.TrimEnd('.'),
            };
            throw new PublishFailure(cause, exception, isWhole ? MendedAllTheSame : LeftForNext);
        }
        finally
        {
            transaction.Release();
        }
    }

    /// <summary>Stages a file to be moved to <paramref name="target"/>, inside the out folder, at the commit.</summary>
    public void Put(string target, byte[] bytes) => Put(target, stream => stream.Write(bytes));

    /// <summary>
    /// Stages a file whose bytes <paramref name="write"/> writes, hashing them as they pass, so that no file is ever held in
    /// memory whole.
    /// </summary>
    /// <returns>The SHA-256 of the bytes, in lower-case hexadecimal digits.</returns>
    public string Put(string target, Action<Stream> write)
    {
        var relative = RelativeOf(target);
        var staged = $"{Staging}/{_moves.Count}";
        var sha256 = "";
        try
        {
            Run(target, isFolder: false, () =>
            {
                _beforeStep($"stage {Path.GetFileName(target)}");
                MakeStaging();
                sha256 = WriteStaged(staged, write, tellsSourceFailures: true);
            });
        }
        catch (SourceFailure failure)
        {
            // What the bytes are read from failed, not the staging: its own line says so.
            ExceptionDispatchInfo.Throw(failure.InnerException!);
        }

        _moves.Add(new(relative, staged, sha256));
        return sha256;
    }

    /// <summary>
    /// A new private key, outside the out folder, which is moved into place before the commit, and only where there is none:
    /// it is never staged in the out folder, which may be served.
    /// </summary>
    public void PutKey(string target, byte[] bytes)
    {
        var path = Path.GetFullPath(target);
        var partial = $".{Path.GetFileName(path)}.{Path.GetRandomFileName()}.partial";
        _key = new(path, partial, Convert.ToHexStringLower(SHA256.HashData(bytes))) { Bytes = bytes };
    }

    /// <summary>
    /// Backs up what the moves replace, writes the journal, and moves everything into place: bundles and manifests first, then
    /// the key, then the record of the signer, and <paramref name="commitTarget"/>, the file after whose move a client sees the
    /// new version, last. Without one, every move mends a file of the current version, and is only ever carried forward.
    /// </summary>
    public void Commit(string? commitTarget)
    {
        var commit = commitTarget is null ? null : RelativeOf(commitTarget);
        const string Signer = ".signer";
        List<Move> moves =
        [
            .. _moves.Where(move => move.Target != Signer && move.Target != commit),
            .. _moves.Where(move => move.Target == Signer),
            .. _moves.Where(move => move.Target == commit),
        ];
        foreach (var move in moves)
            BackUp(move);

        var folders = moves.SelectMany(move => MissingFolders(move.Target)).Distinct().ToList();
        var commitIndex = commit is null ? (int?)null : moves.FindIndex(move => move.Target == commit);
        var identity = Folder.Identity;
        var journal = new PublishJournal(
            identity?.Device,
            identity?.Inode,
            [.. moves.Select(move => new PublishJournal.Move(
                move.Target,
                NameOf(move.Staged),
                move.Backup is { } backup ? NameOf(backup) : null,
                move.Sha256,
                move.OldSha256))],
            [.. folders],
            commitIndex,
            _key is { } key ? new PublishJournal.NewKey(key.Path, key.Partial, key.Sha256, ProofOf(key, identity)) : null);

        // From the journal's rename on, a recovery applies.
        Run(_output, isFolder: false, () =>
        {
            _beforeStep("journal");
            MakeStaging();
            WriteStaged(JournalDraftName, stream => stream.Write(journal.ToBytes()));
            Folder.Rename(JournalDraftName, JournalName);
            _journal = journal;
            Folder.Flush(Staging);
        });

        foreach (var folder in folders)
        {
            Run(Folder.FullPathOf(folder), isFolder: true, () =>
            {
                Folder.MakeFolder(folder);
                Folder.Flush(ParentOf(folder));
            });
        }

        // The key goes before the record that names it, and before the commit in any case.
        var keyIndex = moves.FindIndex(move => move.Target == Signer || move.Target == commit) is var before and >= 0
            ? before
            : moves.Count;
        for (var index = 0; index <= moves.Count; index++)
        {
            if (index == keyIndex && _key is not null)
                MoveKey(_key);

            if (index == moves.Count)
                break;

            var move = moves[index];
            Run(Folder.FullPathOf(move.Target), isFolder: false, () =>
            {
                _beforeStep($"move {Path.GetFileName(move.Target)}");
                Folder.Rename(move.Staged, move.Target);
            });

            // Clients see the version once the commit's rename is made, whether the disk then keeps it or not.
            if (index == commitIndex)
                _isCommitted = true;

            try
            {
                Folder.Flush(ParentOf(move.Target));
            }
            catch (Exception exception) when (_isCommitted && FileFailure.IsWriteError(exception))
            {
                throw new PublishFailure(
                    FailureOf(exception, Folder.FullPathOf(ParentOf(move.Target)), isFolder: false),
                    exception,
                    "the version is published, but the disk may not keep it: publish again once the disk is sound.");
            }
            catch (Exception exception) when (FileFailure.IsWriteError(exception))
            {
                throw new PublishFailure(FailureOf(exception, Folder.FullPathOf(move.Target), isFolder: false), exception);
            }
        }

        _isCommitted = true;
        try
        {
            CleanUp(journal);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw new PublishFailure(
                $"The version is published, but the journal '{Folder.FullPathOf(JournalName)}' cannot be taken away: "
                + FileFailure.CauseOf(exception, Folder.FullPathOf(JournalName)) + "; the next publish takes it away",
                exception,
                ending: "");
        }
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
    /// so that a failure to write it is no failure of the publish. It is staged as a numbered file without a journal, which a
    /// publish that finds it takes away.
    /// </summary>
    public void Replace(string target, byte[] bytes)
    {
        var staged = $"{Staging}/0";
        try
        {
            MakeStaging();
            WriteStaged(staged, stream => stream.Write(bytes));
            Folder.Rename(staged, RelativeOf(target));
        }
        catch (Exception exception) when (FileFailure.IsWriteError(exception))
        {
        }
        finally
        {
            TryRemoveStaging([staged]);
        }
    }

    /// <summary>What a failure says: the file and the cause in plain words, never a staged file's name.</summary>
    public static string FailureOf(Exception exception, string path, bool isFolder) =>
        (isFolder ? $"The folder '{path}' cannot be made: " : $"'{path}' cannot be written: ") + FileFailure.CauseOf(exception, path);

    /// <summary>Lets the folder go, and takes away the folders that a publish which failed made.</summary>
    private void Release()
    {
        if (_lock is not null)
            Folder.Unlock(LockName, _lock);

        _folder?.Dispose();
        if (!_isCommitted)
            RemoveEmpty(_madeOutputFolders);
    }

    /// <summary>Runs one write, and turns its failure into one line that names <paramref name="path"/>.</summary>
    private static void Run(string path, bool isFolder, Action write)
    {
        try
        {
            write();
        }
        catch (Exception exception) when (exception is not PublishFailure && FileFailure.IsWriteError(exception))
        {
            throw new PublishFailure(FailureOf(exception, path, isFolder), exception);
        }
    }

    /// <summary>Refuses, with one line, a link or a file on the way to a folder of the out folder.</summary>
    public void RefuseLinksTo(string folder)
    {
        try
        {
            Folder.RefuseLinksTo(RelativeOf(folder));
        }
        catch (IOException exception) when (exception is not PublishFailure)
        {
            throw new PublishFailure(exception.Message.TrimEnd('.'), exception);
        }
    }

    /// <summary>The target as the journal names it: relative to the out folder, which it must lie in.</summary>
    private string RelativeOf(string target)
    {
        var relative = Path.GetRelativePath(_output, Path.GetFullPath(target));
        if (Path.IsPathRooted(relative) || relative == "." || relative.Split(Path.DirectorySeparatorChar)[0] == "..")
            throw new InvalidOperationException($"'{target}' does not lie in the out folder '{_output}'.");

        return relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>A staged file's name, as the journal names it, and its path below the out folder.</summary>
    private static string NameOf(string staged) => staged[(Staging.Length + 1)..];

    private static string Staged(string name) => $"{Staging}/{name}";

    private static string ParentOf(string relative) => relative.LastIndexOf('/') is var end and > 0 ? relative[..end] : "";

    private static void MakeFolders(string folder, List<string> made)
    {
        List<string> missing = [];
        for (var place = folder; place is not null && !Directory.Exists(place); place = Path.GetDirectoryName(place))
            missing.Insert(0, place);

        foreach (var place in missing)
        {
            Directory.CreateDirectory(place);
            made.Add(place);
        }
    }

    /// <summary>The folders, outermost first, that are to be made for the target's folder to be there.</summary>
    private List<string> MissingFolders(string target)
    {
        List<string> missing = [];
        for (var folder = ParentOf(target); folder is not ""; folder = ParentOf(folder))
        {
            if (Folder.KindOf(folder) is not null)
                break;

            missing.Insert(0, folder);
        }

        return missing;
    }

    private void MakeStaging()
    {
        if (Folder.KindOf(Staging) is not null)
            return;

        Folder.MakeFolder(Staging);
        _madeStaging = true;
        Folder.Flush("");
    }

    /// <summary>Writes a new file in the staging folder, flushed to disk, and hashes what is written as it passes.</summary>
    /// <param name="tellsSourceFailures">
    /// A failure of <paramref name="write"/> that is no failure of the staged file is thrown as a <see cref="SourceFailure"/>.
    /// </param>
    private string WriteStaged(string staged, Action<Stream> write, bool tellsSourceFailures = false)
    {
        try
        {
            using var file = Folder.CreateNew(staged);
            _written.Add(staged);
            using var hash = SHA256.Create();
            using (var hashing = new CryptoStream(file, hash, CryptoStreamMode.Write, leaveOpen: true))
            using (var buffered = new BufferedStream(hashing, 1 << 16))
            {
                var watched = new WatchedStream(buffered);
                try
                {
                    write(watched);
                }
                catch (Exception exception)
                    when (tellsSourceFailures && !watched.HasFailed && exception is not OperationCanceledException)
                {
                    throw new SourceFailure(exception);
                }
            }

            OutFolder.FlushFile(file, Folder.FullPathOf(staged));
            return Convert.ToHexStringLower(hash.Hash!);
        }
        catch
        {
            Folder.Unlink(staged);
            throw;
        }
    }

    /// <summary>
    /// A second name for what a move will replace, in the staging folder, made before the journal: the old file stays whole
    /// whatever happens to the target's name. A copy stands in where the file system makes no hard links.
    /// </summary>
    private void BackUp(Move move)
    {
        if (Folder.KindOf(move.Target) is not (FileKind.Regular or FileKind.Link))
            return;

        var backup = move.Staged + ".old";
        Run(Folder.FullPathOf(move.Target), isFolder: false, () =>
        {
            try
            {
                Folder.Link(move.Target, backup);
                _written.Add(backup);
            }
            catch (Exception exception)
                when (exception is UnauthorizedAccessException || exception.HResult is Unsupported or CrossDevice)
            {
                using var old = Folder.OpenRead(move.Target) ?? throw new FileNotFoundException(null, move.Target);
                using var stream = old.OpenStream();
                WriteStaged(backup, stream.CopyTo);
            }
        });
        move.Backup = backup;
        move.OldSha256 = Folder.HashOf(backup);
    }

    /// <summary>Writes the key beside its place, owner-only, and links it into place, where another process made none.</summary>
    private void MoveKey(KeyMove key)
    {
        var partial = Path.Combine(Path.GetDirectoryName(key.Path)!, key.Partial);
        Run(key.Path, isFolder: false, () =>
        {
            _beforeStep($"move {Path.GetFileName(key.Path)}");
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

            MakeFolders(Path.GetDirectoryName(key.Path)!, _madeOutputFolders);
            try
            {
                using (var stream = new FileStream(partial, options))
                {
                    stream.Write(key.Bytes);
                    OutFolder.FlushFile(stream, partial);
                }

                MoveAsNew(partial, key.Path);
            }
            catch
            {
                File.Delete(partial);
                throw;
            }
        });
    }

    private static void RemoveEmpty(IEnumerable<string> folders)
    {
        foreach (var folder in folders.Reverse())
        {
            try
            {
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
            catch (Exception exception) when (exception.IsFileError())
            {
            }
        }
    }

    private void TakeLock(bool waits)
    {
        var path = Path.Combine(_output, LockName);
        if (Folder.KindOf(LockName) is FileKind.Folder)
            throw new PublishFailure($"'{path}' is a folder, where publish keeps the lock of the folder: take it away", null);
        if (Folder.KindOf(LockName) is FileKind.Link)
            throw new PublishFailure($"'{path}' is a link, where publish keeps the lock of the folder: take it away", null);

        for (var waited = TimeSpan.Zero; ; waited += PollInterval)
        {
            try
            {
                if ((_lock = Folder.TryLock(LockName)) is not null)
                    return;
            }
            catch (Exception exception) when (exception.IsFileError())
            {
                throw new PublishFailure(FailureOf(exception, path, isFolder: false), exception);
            }

            if (!waits || waited >= Patience)
            {
                throw new PublishFailure(
                    $"'{_output}' is being published to by another publish: wait for it to end, and publish again",
                    null,
                    ending: "");
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>
    /// What this publish wrote, taken back after a failure: before its journal, its own staged files; after it, every move, by
    /// the journal. Whether all is taken back.
    /// </summary>
    private bool TakeBackOwn()
    {
        if (_journal is null)
        {
            TryRemoveStaging([.. _written]);
            return true;
        }

        try
        {
            Recover(_journal, isOwn: true);
            return true;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return false;
        }
    }

    /// <summary>Takes away the staged files of a publish that wrote no journal, and the staging folder if it made it.</summary>
    private void TryRemoveStaging(string[] staged)
    {
        try
        {
            foreach (var file in staged)
                Folder.Unlink(file);

            if (_madeStaging)
                Folder.RemoveIfEmpty(Staging);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
        }
    }

    /// <summary>
    /// What a publish that was cut short left: taken back unless it was committed, and carried forward if it was. The journal
    /// is judged whole before anything is touched.
    /// </summary>
    private void Recover()
    {
        DeleteEarlierDrafts();
        var staging = Folder.FullPathOf(Staging);
        switch (Folder.KindOf(Staging))
        {
            case null:
                return;
            case FileKind.Link:
                throw new PublishFailure($"'{staging}' is a link, where publish keeps a folder of its own: take it away", null);
            case not FileKind.Folder:
                throw new PublishFailure($"'{staging}' is a file, where publish keeps a folder of its own: take it away", null);
        }

        var names = Folder.NamesIn(Staging);
        if (names.Order(StringComparer.Ordinal).FirstOrDefault(name => !IsStagedName(name)) is { } stranger)
        {
            throw new PublishFailure(
                $"'{Path.Combine(staging, stranger)}' is none of publish's own files, in the folder '{staging}' that publish"
                + " keeps for itself: take it out",
                null);
        }

        if (!names.Contains(Path.GetFileName(JournalName)))
        {
            // Without a journal, nothing was moved.
            Run(staging, isFolder: false, () =>
            {
                foreach (var name in names)
                    Folder.Unlink(Staged(name));

                Folder.RemoveIfEmpty(Staging);
            });
            return;
        }

        var journal = ReadJournal();
        try
        {
            Recover(journal, isOwn: false);
        }
        catch (PublishFailure failure) when (failure.InnerException is not null)
        {
            throw new PublishFailure(
                $"An earlier publish into '{_output}' was cut short, and {failure.Cause}", failure, KeptForNext);
        }
    }

    private static bool IsStagedName(string name) =>
        PublishJournal.StagedName().IsMatch(name.EndsWith(".old", StringComparison.Ordinal) ? name[..^4] : name)
        || Staged(name) is JournalName or JournalDraftName;

    /// <summary>The journal, read without following a link, up to a bound, and judged whole.</summary>
    private PublishJournal ReadJournal()
    {
        var path = Folder.FullPathOf(JournalName);
        string? problem = Folder.KindOf(JournalName) switch
        {
            FileKind.Link => "is a link, not a file of publish's own",
            FileKind.Regular => null,
            _ => "is not a regular file",
        };
        byte[]? bytes = null;
        try
        {
            bytes = problem is null ? Folder.ReadSmall(JournalName, JournalLimitBytes) : null;
        }
        catch (InvalidDataException)
        {
            problem = $"holds more than {JournalLimitBytes} bytes";
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            problem = $"cannot be read: {FileFailure.CauseOf(exception, path)}";
        }

        try
        {
            if (bytes is not null)
                return PublishJournal.Parse(bytes);
        }
        catch (InvalidDataException exception)
        {
            problem = exception.Message;
        }

        throw new PublishFailure(
            $"The journal '{path}', which a publish that was cut short left, {problem}, so nothing of that publish is taken back"
            + $" or carried forward: look at the journal, and at what the folder '{Folder.FullPathOf(Staging)}' holds",
            null,
            ending: "");
    }

    /// <summary>
    /// Takes a publish back, last move first, unless its commit's target holds the commit's new bytes; else carries it forward.
    /// Then the staged files and the backups go, the journal last. Each step finds its work done when it is taken again.
    /// </summary>
    /// <param name="isOwn">Whether this publish wrote the journal, rather than one that was cut short.</param>
    private void Recover(PublishJournal journal, bool isOwn)
    {
        var isCommitted = journal.Commit is not { } commit
            || Folder.HashOf(journal.Moves[commit].Target) == journal.Moves[commit].Sha256;
        var keptKey = isCommitted ? CarryForward(journal) : TakeBack(journal, isOwn);
        Run(Folder.FullPathOf(JournalName), isFolder: false, () => CleanUp(journal));
        if (keptKey is not null)
        {
            throw new PublishFailure(
                $"A publish that was cut short, whose take-back is done, made the key '{keptKey}' for the folder that it was"
                + $" written in, and '{_output}' is not that folder but a copy, so the key is left as it is: give the key that"
                + " signed this folder",
                null);
        }
    }

    /// <returns>The key that the publish made and that is left, since the folder is another than the journal's.</returns>
    private string? TakeBack(PublishJournal journal, bool isOwn)
    {
        foreach (var move in journal.Moves.Reverse())
        {
            Run(Folder.FullPathOf(move.Target), isFolder: false, () =>
            {
                if (Folder.HashOf(move.Target) != move.Sha256)
                    return;

                if (move.Backup is null)
                {
                    Folder.Unlink(move.Target);
                    return;
                }

                var backup = Staged(move.Backup);
                if (Folder.KindOf(backup) is null)
                {
                    throw new PublishFailure(
                        $"'{Folder.FullPathOf(move.Target)}' holds what a publish that was cut short moved there, but the backup"
                        + $" of what it held before, '{Folder.FullPathOf(backup)}', is missing: put the file that was there"
                        + $" back by hand, and then take the folder '{Folder.FullPathOf(Staging)}' away",
                        null,
                        ending: "");
                }

                Folder.Rename(backup, move.Target);
                Folder.Flush(ParentOf(move.Target));
            });
        }

        string? keptKey = null;
        if (journal.Key is { } key)
        {
            var isSameFolder = isOwn || Folder.Identity is not { } identity
                || (identity.Device, identity.Inode) == (journal.Device, journal.Inode);
            Run(key.Path, isFolder: false, () =>
            {
                // A public key beside it, which only a publish that went through writes, tells that the key signs since.
                if (MadeKeyAt(key.Path, journal) is { } made && !IsPublishedWith(key.Path, made.PublicKeyPem))
                {
                    if (isSameFolder)
                        DeleteIfStill(key.Path, made.Identity);
                    else
                        keptKey = key.Path;
                }

                DeletePartial(journal);
            });
        }

        foreach (var folder in journal.Folders.Reverse())
            Run(Folder.FullPathOf(folder), isFolder: true, () => Folder.RemoveIfEmpty(folder));

        return keptKey;
    }

    /// <summary>
    /// Every move that is not made yet is made; as every move before the commit was made before it, this finds nothing but what
    /// a publish without a commit left.
    /// </summary>
    private string? CarryForward(PublishJournal journal)
    {
        foreach (var folder in journal.Folders)
        {
            if (Folder.KindOf(folder) is null)
                Run(Folder.FullPathOf(folder), isFolder: true, () => Folder.MakeFolder(folder));
        }

        foreach (var move in journal.Moves)
        {
            Run(Folder.FullPathOf(move.Target), isFolder: false, () =>
            {
                if (Folder.KindOf(Staged(move.Staged)) is not null && Folder.HashOf(move.Target) != move.Sha256)
                {
                    Folder.Rename(Staged(move.Staged), move.Target);
                    Folder.Flush(ParentOf(move.Target));
                }
            });
        }

        if (journal.Key is { } key)
            Run(key.Path, isFolder: false, () => DeletePartial(journal));

        return null;
    }

    /// <summary>
    /// The key's partial file, where it is whole, and so recognised: a journal names no other file outside the out folder that
    /// is taken away. One that a kill cut short while it was written stays, readable by its owner only.
    /// </summary>
    private static void DeletePartial(PublishJournal journal)
    {
        var partial = Path.Combine(Path.GetDirectoryName(journal.Key!.Path)!, journal.Key.Partial);
        if (MadeKeyAt(partial, journal) is { } made)
            DeleteIfStill(partial, made.Identity);
    }

    /// <summary>The key's signature of what its journal says of it: see <see cref="PublishJournal.NewKey"/>.</summary>
    private static string ProofOf(KeyMove key, FileIdentity? folder)
    {
        using var made = ContentKey.Import(System.Text.Encoding.UTF8.GetString(key.Bytes!), key.Path);
        var text = PublishJournal.NewKey.ProofText(key.Path, key.Sha256, folder?.Device, folder?.Inode);
        return Convert.ToBase64String(made.SignData(text, HashAlgorithmName.SHA256));
    }

    /// <summary>Deletes the file at the path where it is still the one that was judged, and none put in its place since.</summary>
    private static void DeleteIfStill(string path, FileIdentity? identity)
    {
        if (identity is null || FilePaths.IdentityOf(path) == identity)
            File.Delete(path);
    }

    /// <summary>Whether the public key's file beside the private one holds its public key.</summary>
    private static bool IsPublishedWith(string privateKeyFile, string publicKeyPem)
    {
        try
        {
            return RegularFile.ReadSmallText(privateKeyFile + ".pub", JournalLimitBytes, followsLinks: false).Trim()
                == publicKeyPem.Trim();
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            return false;
        }
    }

    /// <summary>The staged files and the backups, then the journal, then the staging folder.</summary>
    private void CleanUp(PublishJournal journal)
    {
        foreach (var move in journal.Moves)
        {
            Folder.Unlink(Staged(move.Staged));
            if (move.Backup is { } backup)
                Folder.Unlink(Staged(backup));
        }

        Folder.Unlink(JournalDraftName);
        Folder.Unlink(JournalName);
        try
        {
            Folder.RemoveIfEmpty(Staging);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            // Once the journal is gone, all is done: an empty staging folder is taken away by the next publish.
        }
    }

    /// <summary>
    /// The key at the path where it is the one that the publish made (its hash, and a private key): its public key, and what the
    /// file is; else null.
    /// </summary>
    private static (string PublicKeyPem, FileIdentity? Identity)? MadeKeyAt(string path, PublishJournal journal)
    {
        var key = journal.Key!;
        try
        {
            using var file = RegularFile.Open(path, followsLinks: false);
            var bytes = file.ReadAll(JournalLimitBytes);
            if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != key.Sha256)
                return null;

            using var made = ContentKey.Import(System.Text.Encoding.UTF8.GetString(bytes), path);
            _ = made.ExportParameters(includePrivateParameters: true);
            var proofText = PublishJournal.NewKey.ProofText(key.Path, key.Sha256, journal.Device, journal.Inode);
            if (!made.VerifyData(proofText, Convert.FromBase64String(key.Proof), HashAlgorithmName.SHA256))
                return null;

            return (made.ExportSubjectPublicKeyInfoPem(), file.Identity);
        }
        catch (Exception exception)
            when (exception is InvalidDataException or CryptographicException or FormatException || exception.IsFileError())
        {
            return null;
        }
    }

    /// <summary>
    /// A publish of an earlier release wrote each file beside its place, as <c>NAME.RANDOM.tmp</c>, and renamed it; one that
    /// was killed left the draft, which no client reads. Only drafts of the files that it wrote, in the folders that it wrote
    /// them to, are taken away; no link is followed.
    /// </summary>
    private void DeleteEarlierDrafts()
    {
        List<string> drafts = [.. Drafts("", name => name is ".signer" or ".published")];
        const string Top = PublishedLayout.TopFolderName;
        var releases = Folder.KindOf(Top) is FileKind.Folder ? FoldersIn(Top) : [];
        foreach (var folder in releases.SelectMany(FoldersIn))
        {
            drafts.AddRange(Drafts(folder, name =>
                Path.GetExtension(name) is PackageFiles.BundleExtension or PackageFiles.ManifestExtension
                    or PackageFiles.VersionExtension));
        }

        foreach (var draft in drafts)
            Run(Folder.FullPathOf(draft), isFolder: false, () => Folder.Unlink(draft));

        IEnumerable<string> FoldersIn(string folder) =>
            Folder.NamesIn(folder).Select(name => $"{folder}/{name}").Where(path => Folder.KindOf(path) is FileKind.Folder);

        IEnumerable<string> Drafts(string folder, Func<string, bool> isWritten) =>
            Folder.NamesIn(folder)
                .Where(name => name.EndsWith(DraftExtension, StringComparison.Ordinal)
                    && EarlierDraft().Match(name) is { Success: true } draft
                    && isWritten(draft.Groups[1].Value))
                .Select(name => folder is "" ? name : $"{folder}/{name}")
                .Where(path => Folder.KindOf(path) is FileKind.Regular);
    }

    /// <summary>The name of a file that a publish of an earlier release drafted, and the name of the file that it was for.</summary>
    [GeneratedRegex(@"\A(.+)\.[a-z0-9]{8}\.[a-z0-9]{3}\.tmp\z")]
    private static partial Regex EarlierDraft();

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string made);

    /// <summary>A file staged to be moved; what its target held is backed up at the commit.</summary>
    private sealed class Move(string target, string staged, string sha256)
    {
        public string Target { get; } = target;

        public string Staged { get; } = staged;

        public string Sha256 { get; } = sha256;

        public string? Backup { get; set; }

        public string? OldSha256 { get; set; }
    }

    /// <summary>A private key to be made, and the bytes of its file.</summary>
    private sealed record KeyMove(string Path, string Partial, string Sha256)
    {
        public required byte[] Bytes { get; init; }
    }

    /// <summary>A failure of what a staged file's bytes come from, such as content that changed: no failure to write.</summary>
    private sealed class SourceFailure(Exception inner) : Exception(inner.Message, inner);

    /// <summary>Tells whether a write to the staged file failed, as against the work of the caller that writes to it.</summary>
    private sealed class WatchedStream(Stream inner) : Stream
    {
        public bool HasFailed { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            try
            {
                inner.Write(buffer);
            }
            catch
            {
                HasFailed = true;
                throw;
            }
        }

        public override void Flush()
        {
            try
            {
                inner.Flush();
            }
            catch
            {
                HasFailed = true;
                throw;
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
