using Qel.Engine;

namespace Qel.Packages;

// An asynchronous load always ends in a later frame. A synchronous one holds the main thread, through a download if need be.
public sealed partial class AssetPackage
{
    private const int LoadRetries = 3;

    /// <summary>Enough for a damaged bundle whose fresh copy is then cleared by another process.</summary>
    private const int MaxOpenRounds = 3;

    private readonly HashSet<PackageHandle> _handles = [];
    private readonly Dictionary<BundleInfo, Task<Dictionary<string, byte[]>>> _opened = [];

    /// <param name="type">Chooses between a file's forms, such as texture and sprite. The asset may be of another.</param>
    public AssetHandle LoadAssetAsync(string location, Type type) => Load(new AssetHandle(this, location, type), blocks: false);

    /// <inheritdoc cref="LoadAssetAsync"/>
    public AssetHandle LoadAsset(string location, Type type) => Load(new AssetHandle(this, location, type), blocks: true);

    public RawFileHandle LoadRawFileAsync(string location) => Load(new RawFileHandle(this, location), blocks: false);

    public RawFileHandle LoadRawFile(string location) => Load(new RawFileHandle(this, location), blocks: true);

    public SceneHandle LoadSceneAsync(string location, SceneLoadMode mode) =>
        Load(new SceneHandle(this, location, mode), blocks: false);

    /// <summary>Frees the memory of every bundle that no handle needs, and the handles of scenes that were unloaded.</summary>
    public void ReleaseUnusedBundles()
    {
        foreach (var handle in _handles.OfType<SceneHandle>().Where(handle => handle.Scene is { IsLoaded: false }).ToArray())
            handle.Release();

        foreach (var bundle in _opened.Keys.Except(_handles.SelectMany(handle => handle.Bundles)).ToArray())
            _opened.Remove(bundle);
    }

    internal void Forget(PackageHandle handle) => _handles.Remove(handle);

    private T Load<T>(T handle, bool blocks) where T : PackageHandle
    {
        _handles.Add(handle);
        handle.Run(() => LoadAsync(handle, blocks));
        return handle;
    }

    /// <param name="blocks">Then nothing is awaited that has not ended, so the task is complete on return.</param>
    private async Task LoadAsync(PackageHandle handle, bool blocks)
    {
        var info = GetAssetInfo(handle.Location);
        var (manifest, cache) = (Manifest, _source as CacheSource);
        var nextFrame = blocks ? Task.CompletedTask : Wait.NextFrame();
        try
        {
            handle.Bundles = info.IsValid ? info.Bundles : throw new InvalidDataException($"{info.Location}: {info.Error}.");
            var bundles = await OpenAsync(handle, blocks);
            var making = OnDisk(() =>
            {
                cache?.NoteUse(manifest!);

                // A copy, so that what a caller does to its bytes never reaches the next load.
                return handle.Make(path => [.. bundles.First(files => files.ContainsKey(path))[path]]);
            });
            await EndOf(making, blocks);
            await nextFrame;
            while (!blocks && !PackageSystem.HasTimeThisFrame())
                await Wait.NextFrame();

            RequireInitialized();
            handle.Deliver(await making);
        }
        finally
        {
            await nextFrame;
        }
    }

    private async Task<Dictionary<string, byte[]>[]> OpenAsync(PackageHandle handle, bool blocks)
    {
        for (var round = 1; ; round++)
        {
            var download = new Downloader(Name, _queue, handle.Bundles, IsMissingForLoad, int.MaxValue, LoadRetries)
            {
                IsForLoad = true,
            };
            if (download.TotalDownloadCount > 0)
            {
                handle.Begin(download);
                if (blocks)
                    _queue.Block(download);

                await download;
                if (download.Status == OperationStatus.Failed)
                    throw new IOException(download.Error);
            }

            // Nothing of a version is handed out before the next start is sure to find that version.
            await EndOf(_commit, blocks);
            var opening = Task.WhenAll(handle.Bundles.Select(Open));
            await EndOf(opening, blocks);

            // The source has dropped what was damaged, so that is missing now, and the next round fetches it.
            if (!opening.IsFaulted || round == MaxOpenRounds || !handle.Bundles.Any(IsMissingForLoad))
                return await opening;
        }
    }

    private Task<Dictionary<string, byte[]>> Open(BundleInfo bundle)
    {
        var source = _source;
        return IsOpen(bundle) ? _opened[bundle] : _opened[bundle] = OnDisk(() => source.Read(bundle));
    }

    private bool IsOpen(BundleInfo bundle) => _opened.TryGetValue(bundle, out var opening) && !opening.IsFaulted;

    private bool IsMissingForLoad(BundleInfo bundle) => !IsOpen(bundle) && _source.IsMissing(bundle);

    /// <summary>Waits for work on a worker thread, whether it succeeds or not.</summary>
    private static async Task EndOf(Task work, bool blocks)
    {
        if (blocks)
            Task.WaitAny(work);

        await work.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
    }
}
