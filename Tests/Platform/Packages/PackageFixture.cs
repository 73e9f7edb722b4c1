/*
 * Gives the package tests a game to step, a content folder to publish from, a server that can fail
 * on demand and helpers that run package operations to their end. A test publishes through
 * Content, calls Start or Restart to get a fresh Package, and passes operations to Succeed, or to
 * Finish and AssertFailed. Restarts share one cache folder, so what an earlier package stored is
 * there for the next one.
 */
using System.Security.Cryptography;
using Qel.Engine;
using Qel.Testing;

namespace Qel.Packages.Tests;

/// <summary>A device with a cache, content to publish, and a misbehaving server between them.</summary>
public abstract class PackageFixture : IDisposable
{
    protected const string Name = "Wendrel";
    protected const int Resumable = 1 << 20;

    /// <summary>
    /// PackageSystem's static state is shared by the whole process, so this is created before the
    /// constructor changes it and disposed last.
    /// </summary>
    private readonly StaticFields _outerSettings = new(typeof(PackageSystem));

    protected PackageFixture()
    {
        // Made here because an initialiser cannot read another instance property such as Content.
        Server = new(Content.PublishedRoot);
        PackageSystem.ResourceChannel = QelLibs.QelVersion.ResChannel;
    }

    protected TestGame Game { get; } = new();

    protected TestContent Content { get; } = new();

    protected FaultyServer Server { get; private set; }

    protected AssetPackage Package { get; private set; } = null!;

    protected string CacheFolder => Game.Folder.PathOf("Cache");

    protected RemoteServices Remote =>
        new(TestContent.PackageAddress(Server.Address), TestContent.PackageAddress(Server.Address));

    protected ServedRequest[] BundleRequests => [.. Server.Requests.Where(request => request.IsBundle)];

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
        Content.Dispose();
        _outerSettings.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Does not wait: an operation that is still running fails the status check, so pass it through
    /// Finish first.
    /// </summary>
    protected static void AssertFailed(PackageOperation operation, string errorPart)
    {
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.Contains(errorPart, operation.Error);
    }

    /// <summary>
    /// Changes the second-last byte and keeps the length, so a check of size alone misses it. The
    /// file needs at least two bytes.
    /// </summary>
    protected static void FlipABit(string path)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[^2] ^= 1;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A running package keeps the source made for the old server, so restart it afterwards. The
    /// requests recorded so far are gone too.
    /// </summary>
    protected void ReplaceServer(int seed)
    {
        Server.Dispose();
        Server = new(Content.PublishedRoot, seed);
    }

    protected CacheSource Cache(
        RemoteServices? remote = null, string application = "1", VerifyLevel level = VerifyLevel.Middle) =>
        new(CacheFolder, remote ?? Remote, Content.PublicKeyPem, new BundleUnscrambler())
        {
            ApplicationVersion = application,
            VerifyLevel = level,
        };

    /// <summary>Drops the running package, wherever it is, and initialises a new one.</summary>
    protected void Restart(PackageSource? source = null)
    {
        Package?.Destroy();
        Package = PackageSystem.Create(Name);
        Succeed(Package.InitializeAsync(source ?? Cache()));
    }

    /// <summary>Restarts and activates the version that the package starts with.</summary>
    protected string Start(PackageSource? source = null)
    {
        Restart(source);
        // Answers with the committed version if the cache holds one, and otherwise with the
        // server's, so the result can be older than the last publication.
        var version = Succeed(Package.RequestVersionAsync(60)).Version;
        Succeed(Package.UpdateManifestAsync(version, 60));
        return version;
    }

    /// <summary>
    /// Without addresses every request fails, so only what the cache holds can make this succeed.
    /// </summary>
    protected string StartWithoutNetwork() => Start(Cache(new("", "")));

    /// <summary>What the launcher does once it knows the version.</summary>
    protected void UpdateTo(string version)
    {
        Succeed(Package.UpdateManifestAsync(version, 60));
        Succeed(Begin(Package.CreateDownloader(["Boot"], 3, 3)));
        // Clearing is also what commits: once the first pack is whole, the new version replaces
        // the old one here.
        Succeed(Package.ClearCacheAsync(CacheClearMode.UnusedBundles));
    }

    protected static Downloader Begin(Downloader downloader)
    {
        downloader.BeginDownload();
        return downloader;
    }

    protected T Finish<T>(T operation) where T : PackageOperation
    {
        Game.Await(operation.Completion);
        return operation;
    }

    protected T Succeed<T>(T operation) where T : PackageOperation
    {
        // Finish has to be evaluated before Status is read, and a tuple does so from left to
        // right. Comparing the error as well puts the reason into the message of a failed test.
        Assert.Equal(("", OperationStatus.Succeeded), (Finish(operation).Error, operation.Status));
        return operation;
    }

    /// <summary>
    /// The handle is not released, so the bundle stays in use until the package is destroyed.
    /// </summary>
    protected string LoadText(string location) =>
        Assert.IsType<TextAsset>(Succeed(Package.LoadAssetAsync(location, typeof(TextAsset))).Asset).Text;

    protected string CachePath(string relativePath) => Path.Combine(CacheFolder, Name, relativePath);

    protected BundleInfo BundleOf(string location) => Package.GetAssetInfo(location).Bundles[0];

    protected string CachedFileOf(string location) => CachePath($"bundles/{BundleOf(location).FileName}");

    /// <summary>The files of the cache, each of which must be named by its hash.</summary>
    protected string[] CachedBundles()
    {
        var files = Directory.GetFiles(CachePath("bundles"));
        Assert.All(files, file => Assert.Equal(
            Path.GetFileNameWithoutExtension(file), Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)))));
        return files;
    }
}
