using System.Text;
using Qel.Engine;

namespace Qel.Packages;

// Which version a start uses. The commit record is the signed manifest itself, replaced by one rename, and no bundle of the
// version that it names is deleted as unused. So wherever an update is cut off, one whole first pack can be started.
public sealed partial class CacheSource
{
    private PackageManifest? _lastRead;
    private PackageManifest? _lastNoted;

    private string CommittedPath => Path.Combine(Folder, "committed" + PackageFiles.ManifestExtension);

    private string LastUsedPath => Path.Combine(Folder, "last-used" + PackageFiles.ManifestExtension);

    internal override async Task<string> RequestVersionAsync(string channel, CancellationToken timeout)
    {
        if (ReadKept(CommittedPath) is { } committed)
            return committed.Version;

        try
        {
            return await base.RequestVersionAsync(channel, timeout);
        }
        catch (Exception)
        {
            if (ReadKept(LastUsedPath) is { } lastUsed)
                return lastUsed.Version;

            throw;
        }
    }

    internal override async Task<PackageManifest> LoadManifestAsync(string version, CancellationToken timeout)
    {
        var manifest = KeptManifests().FirstOrDefault(kept => kept.Version == version)
            ?? await base.LoadManifestAsync(version, timeout);
        if (VerifyLevel == VerifyLevel.High)
            DropDamagedBundles(manifest);

        return _lastRead = manifest;
    }

    /// <summary>Makes the version the one to start with, unless a bundle of its start-up downloads has gone since.</summary>
    internal void Commit(PackageManifest manifest, IReadOnlyCollection<BundleInfo> startUpBundles)
    {
        using var folderLock = LockFolder();
        if (ReadKept(CommittedPath)?.Version == manifest.Version || startUpBundles.Any(IsMissing))
            return;

        // Downloads are not flushed one by one, for speed. They must be on the disk before the version they replace is given up.
        foreach (var bundle in startUpBundles)
        {
            using var file = File.OpenHandle(PathOf(bundle), FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            RandomAccess.FlushToDisk(file);
        }

        AtomicFile.Write(CommittedPath, manifest.SignedBytes);
        File.Delete(LastUsedPath);
    }

    /// <summary>
    /// Remembers that assets of this version were loaded. A first start that skips the download procedures commits nothing and
    /// loads on demand; the next start must still find that version when it has no network.
    /// </summary>
    internal void NoteUse(PackageManifest manifest)
    {
        if (Interlocked.Exchange(ref _lastNoted, manifest) == manifest)
            return;

        try
        {
            if (ReadKept(CommittedPath) is null && ReadKept(LastUsedPath)?.Version != manifest.Version)
                AtomicFile.Write(LastUsedPath, manifest.SignedBytes);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            // The load itself is good, and the next one tries again.
            _lastNoted = null;
        }
    }

    internal void DeleteUnusedBundles(PackageManifest active)
    {
        using var folderLock = LockFolder();
        DeleteBundlesExcept(KeptManifests().Append(active).SelectMany(manifest => manifest.Bundles));
    }

    // Without it two processes on different versions could each commit their own and delete the other's bundles.
    private IDisposable LockFolder()
    {
        CreateFolders();
        return FileLock.Take(Path.Combine(Folder, "commit.lock"));
    }

    private IEnumerable<PackageManifest> KeptManifests() =>
        new[] { CommittedPath, LastUsedPath }.Select(ReadKept).OfType<PackageManifest>();

    /// <summary>Null when it is absent or fails its check: the server is asked, and the next commit replaces it.</summary>
    private PackageManifest? ReadKept(string path)
    {
        if (new FileInfo(path) is not { Exists: true, Length: <= ManifestFile.MaxBytes })
            return null;

        try
        {
            var file = File.ReadAllBytes(path);
            return _lastRead is { } known && file.AsSpan().SequenceEqual(known.SignedBytes)
                ? known
                : _lastRead = ManifestFile.Read(file, PublicKeyPem, PackageName, version: null);
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            return null;
        }
    }

    private void ClearManifestsOfAnotherApplication()
    {
        var path = Path.Combine(Folder, "application.txt");
        var known = File.Exists(path) ? File.ReadAllText(path) : null;
        if (known == ApplicationVersion)
            return;

        File.Delete(CommittedPath);
        File.Delete(LastUsedPath);
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(ApplicationVersion));
    }
}
