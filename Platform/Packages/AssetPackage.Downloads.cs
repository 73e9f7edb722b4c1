namespace Qel.Packages;

public sealed partial class AssetPackage
{
    /// <summary>The bundles of the active manifest's completed downloads; null while none has been completed.</summary>
    private HashSet<BundleInfo>? _startUpBundles;

    private Task _commit = Task.CompletedTask;

    private PackageManifest ActiveManifest =>
        Manifest ?? throw new InvalidOperationException($"The package '{Name}' has no active manifest.");

    /// <summary>Whether a load of the location would have to fetch a bundle first. False for an unknown location.</summary>
    public bool NeedsDownload(string location) => GetAssetInfo(location).Bundles.Any(IsMissingForLoad);

    /// <summary>Whether that is so for any asset with any of the tags.</summary>
    public bool NeedsDownloadForTags(params string[] tags) => Manifest is not null && BundlesWith(tags).Any(IsMissingForLoad);

    /// <summary>A downloader of every bundle that is not on the device.</summary>
    /// <param name="retries">How often each file is tried again after its first failure.</param>
    /// <exception cref="InvalidOperationException">No manifest is active.</exception>
    public Downloader CreateDownloader(int parallel, int retries) =>
        CreatePackDownloader(ActiveManifest.Bundles, parallel, retries);

    /// <summary>A downloader of the bundles that carry any of the tags.</summary>
    /// <inheritdoc cref="CreateDownloader(int, int)"/>
    public Downloader CreateDownloader(string[] tags, int parallel, int retries) =>
        CreatePackDownloader([.. BundlesWith(tags)], parallel, retries);

    /// <summary>A downloader of the bundles that a location needs; an unknown one needs none.</summary>
    /// <inheritdoc cref="CreateDownloader(int, int)"/>
    public Downloader CreateLocationDownloader(string location, int parallel, int retries) =>
        new(Name, _queue, ActiveManifest.Find(location).Bundles, IsMissingFromCache, parallel, retries);

    /// <summary>
    /// Deletes cached bundles. Clearing the unused ones first commits the active version as the one to start with, provided a
    /// downloader for tags or for the whole package has been completed on it (one with nothing to fetch is complete).
    /// Otherwise the version committed before stays, and so do its bundles. Loads wait for the commit, so nobody need await it.
    /// </summary>
    public PackageOperation ClearCacheAsync(CacheClearMode mode) => new PackageOperation().Run(async () =>
    {
        RequireInitialized();
        if (_source is not CacheSource cache)
            return;

        if (mode == CacheClearMode.AllBundles)
        {
            _startUpBundles = null;
            await OnDisk(() => cache.DeleteBundlesExcept([]));
            return;
        }

        var manifest = ActiveManifest;
        if (_startUpBundles?.ToArray() is { } startUpBundles)
            await (_commit = OnDisk(() => cache.Commit(manifest, startUpBundles)));

        await OnDisk(() => cache.DeleteUnusedBundles(manifest));
    });

    private IEnumerable<BundleInfo> BundlesWith(string[] tags) =>
        ActiveManifest.Bundles.Where(bundle => bundle.Tags.Any(tags.Contains));

    private bool IsMissingFromCache(BundleInfo bundle) => _source is CacheSource && _source.IsMissing(bundle);

    private Downloader CreatePackDownloader(IReadOnlyList<BundleInfo> bundles, int parallel, int retries)
    {
        var manifest = Manifest;
        var downloader = new Downloader(Name, _queue, bundles, IsMissingFromCache, parallel, retries) { Succeeded = Complete };
        if (downloader.TotalDownloadCount == 0)
            Complete();

        return downloader;

        void Complete()
        {
            if (Manifest == manifest)
                (_startUpBundles ??= []).UnionWith(bundles);
        }
    }
}
