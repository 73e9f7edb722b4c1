using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// A content server with a cache on the device. The folder itself is the only record of what is cached, and a file gets its
/// name there only after it has been checked, so neither a kill nor a second process can leave it inconsistent:
/// <code>
/// PACKAGE/bundles/HASH.bundle    whole, checked bundles
/// PACKAGE/partial/               transfers under way, or to be resumed
/// PACKAGE/committed.manifest     the version to start with
/// PACKAGE/last-used.manifest     the version for a start without network, until one is committed
/// PACKAGE/application.txt        the application that the manifests were kept for
/// </code>
/// </summary>
/// <param name="cacheFolder">Holds one folder for each package.</param>
public sealed partial class CacheSource(
    string cacheFolder, RemoteServices remote, string publicKeyPem, IDecryptionService decryption)
    : RemoteSource(remote, publicKeyPem)
{
    private const string ResumableExtension = ".part";
    private const string PrivateExtension = ".tmp";

    public VerifyLevel VerifyLevel { get; init; } = VerifyLevel.Middle;

    /// <summary>Names the installed build. When it changes, the cached manifests are cleared; the bundles stay.</summary>
    public string ApplicationVersion { get; init; } = "";

    private string Folder => Path.Combine(cacheFolder, PackageName);

    private string BundleFolder => Path.Combine(Folder, "bundles");

    private string PartialFolder => Path.Combine(Folder, "partial");

    internal override bool IsMissing(BundleInfo bundle)
    {
        var file = new FileInfo(PathOf(bundle));
        return !file.Exists || (VerifyLevel > VerifyLevel.Low && file.Length != bundle.Size);
    }

    internal override async Task FetchAsync(BundleTransfer transfer, CancellationToken abort)
    {
        var bundle = transfer.Bundle;
        CreateFolders();

        // When another process is writing the resumable file, this one downloads a copy of its own.
        var resumablePath = Path.Combine(PartialFolder, bundle.Sha256 + ResumableExtension);
        using var resumeLock = bundle.Size >= Limits.ResumeFromBytes ? TryLock(resumablePath) : null;
        var path = resumeLock is null ? Path.Combine(PartialFolder, $"{Guid.NewGuid():N}{PrivateExtension}") : resumablePath;
        try
        {
            using (var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
                await ReceiveAsync(transfer, file, abort);

            File.Move(path, PathOf(bundle), overwrite: true);
        }
        catch (Exception exception) when (resumeLock is null || exception is InvalidDataException)
        {
            TryDelete(path);
            throw;
        }
    }

    internal override Dictionary<string, byte[]> Read(BundleInfo bundle)
    {
        try
        {
            return BundleFile.Read(bundle, PathOf(bundle), decryption);
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            // An unreadable file is as useless as a damaged one, and would be in the way of a good copy for ever.
            TryDelete(PathOf(bundle));
            throw;
        }
    }

    /// <summary>Deletes the cached and the partial files of every bundle that is not to be kept.</summary>
    internal void DeleteBundlesExcept(IEnumerable<BundleInfo> kept)
    {
        CreateFolders();
        var keptHashes = kept.Select(bundle => bundle.Sha256).ToHashSet();
        foreach (var path in Directory.GetFiles(BundleFolder).Where(IsUnwanted))
            File.Delete(path);

        foreach (var path in Directory.GetFiles(PartialFolder, "*" + ResumableExtension).Where(IsUnwanted))
        {
            using var resumeLock = TryLock(path);
            if (resumeLock is not null)
                File.Delete(path);
        }

        bool IsUnwanted(string path) => !keptHashes.Contains(Path.GetFileNameWithoutExtension(path));
    }

    private protected override void Open()
    {
        CreateFolders();
        ClearManifestsOfAnotherApplication();

        // What killed processes left behind. Taking a lock and letting it go deletes the file, unless somebody is using it.
        var leftovers = Directory.GetFiles(PartialFolder).Concat(Directory.GetFiles(Folder, "*" + PrivateExtension));
        foreach (var path in leftovers.Where(path => Path.GetExtension(path) != ResumableExtension))
            FileLock.TryTake(path)?.Dispose();
    }

    private string PathOf(BundleInfo bundle) => Path.Combine(BundleFolder, bundle.FileName);

    // Again before each use: the system or the player may empty a cache at any time.
    private void CreateFolders()
    {
        Directory.CreateDirectory(BundleFolder);
        Directory.CreateDirectory(PartialFolder);
    }

    private void DropDamagedBundles(PackageManifest manifest)
    {
        foreach (var bundle in manifest.Bundles.Where(bundle => !BundleFile.IsIntact(bundle, PathOf(bundle))))
            TryDelete(PathOf(bundle));
    }

    private static IDisposable? TryLock(string resumablePath) => FileLock.TryTake(resumablePath + ".lock");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            // The failure that made the file useless is the one to report.
        }
    }
}
