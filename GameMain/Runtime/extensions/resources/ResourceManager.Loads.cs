/*
 * Turns a location into a usable package handle and counts a reference for each caller. A load
 * checks the location, retains its entry, then reuses the entry's handle, joins a running request
 * or starts one; HandOut checks the result, and a failure drops the reference again. An
 * asynchronous request holds ResourceLoadBusyGate, and when bundles are missing it also holds
 * OnDemandDownloadGate, publishes its progress and gives up at a deadline. Callback loads, typed
 * loads and instantiation build on this road, while scenes use the gates but have no entry.
 */
using System.Numerics;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using QelLibs;

namespace GameMain;

// Every kind of load, and the one road that they all take to the package.
public sealed partial class ResourceManager
{
    private const int RecheckTimeoutSeconds = 10;

    /// <summary>
    /// Marks the locations whose recheck has begun, so that the retry inside RecheckAsync cannot
    /// start another manifest update.
    /// </summary>
    private readonly HashSet<string> m_LoadFailBeforeUpdate = [];

    /// <summary>Whether a location that the manifest does not know is tried once more after a manifest update.</summary>
    public bool RecheckAssetInfo { get; set; }

    public void LoadAssetAsync(string assetName, LoadAssetCallbacks? callbacks, object? userData) =>
        LoadAssetAsync(assetName, typeof(EngineObject), callbacks, userData);

    /// <summary>One of the callbacks follows, always in a later frame.</summary>
    public void LoadAssetAsync(string assetName, Type assetType, LoadAssetCallbacks? callbacks, object? userData) =>
        LoadAndCallAsync(assetName, assetType, callbacks, userData).Forget();

    public async Task<EngineObject> LoadAssetAsync(string location, Type type) =>
        (await InternalLoadAssetHandleAsync(location, type)).Asset!;

    /// <exception cref="InvalidCastException">The asset is of another type. No reference is kept.</exception>
    public async Task<T> LoadAssetAsync<T>(string location) where T : EngineObject
    {
        var asset = await LoadAssetAsync(location, typeof(T));
        // Entries are kept per location, not per type, so the asset may be what an earlier load of
        // another type has brought in.
        if (asset is T wanted)
            return wanted;

        UnloadAsset(location);
        throw new InvalidCastException($"'{location}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The reference is given back by location.</summary>
    public async Task<byte[]> LoadRawFileAsync(string location) =>
        (await LoadHandleAsync(location, package => package.LoadRawFileAsync(location))).Bytes!;

    /// <inheritdoc cref="LoadRawFileAsync"/>
    public byte[] LoadRawFileSync(string location) => LoadHandle(location, package => package.LoadRawFile(location)).Bytes!;

    /// <summary>The reference is given back by unloading the instance; destroying it is the caller's business.</summary>
    public SceneObject InstantiateSync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false)
    {
        var handle = LoadHandle(location, package => package.LoadAsset(location, typeof(ObjectTemplate)));
        return Instantiate(handle, position, rotation, parent, inWorldSpace);
    }

    /// <inheritdoc cref="InstantiateSync"/>
    public Task<SceneObject> InstantiateAsync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false) =>
        WhileBusyAsync(async () => Instantiate(
            await InternalLoadAssetHandleAsync(location, typeof(ObjectTemplate)), position, rotation, parent, inWorldSpace));

    /// <summary>The same as <see cref="InstantiateAsync"/>: this client has one kind of task.</summary>
    public Task<SceneObject> InstantiateTaskAsync(
        string location, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null,
        bool inWorldSpace = false) =>
        InstantiateAsync(location, position, rotation, parent, inWorldSpace);

    /// <summary>
    /// Scenes are not reference counted: each call makes its own request, and there is no entry to
    /// join or to give back.
    /// </summary>
    public Task LoadScene(string location, SceneLoadMode mode) => WhileLoadingAsync(location, async onDemand =>
    {
        var handle = Package.LoadSceneAsync(location, mode);
        await AwaitHandleAsync(handle, onDemand);
        return handle.Scene ?? throw new FrameworkException($"Can not load scene '{location}': {handle.Error}");
    });

    private static string CannotLoad(string location) => $"Can not load asset '{location}'.";

    /// <summary>
    /// The gate is a counter, so holds may nest. InstantiateAsync holds it once around the whole
    /// work and its load holds it again: the count goes 1, 2, 1, 0, and the instantiation after the
    /// load is still covered.
    /// </summary>
    private static async Task<T> WhileBusyAsync<T>(Func<Task<T>> work)
    {
        ResourceLoadBusyGate.Enter();
        try
        {
            return await work();
        }
        finally
        {
            ResourceLoadBusyGate.Leave();
        }
    }

    /// <summary>
    /// Returns once the handle is done, which does not mean that it succeeded; the callers check
    /// the result. Without a download there is no time limit.
    /// </summary>
    private static async Task AwaitHandleAsync(PackageHandle handle, bool onDemand)
    {
        if (!onDemand)
        {
            await handle;
            return;
        }

        var token = BlockingLoadProgressHub.Register();
        var deadlineSeconds = EngineTime.Seconds + CoreConst.OnDemandTimeoutSeconds;
        while (!handle.IsDone && EngineTime.Seconds < deadlineSeconds)
        {
            var status = handle.DownloadStatus;
            BlockingLoadProgressHub.Update(token, status.CurrentBytes, status.TotalBytes, status.Progress);
            // Wakes at the end of the load or in the next frame, whichever comes first, so
            // progress is refreshed each frame and a finished load is not held up.
            await Task.WhenAny(handle.Completion, Wait.NextFrame());
        }

        BlockingLoadProgressHub.Unregister(token);
        // Asks the handle, not the clock: a load that finishes just as the deadline passes still
        // counts.
        if (handle.IsDone)
            return;

        // The handle has not been attached to an entry yet, so nobody else would release it.
        handle.Release();
        throw new OnDemandDownloadTimeoutException(handle.Location, CoreConst.OnDemandTimeoutSeconds);
    }

    private async Task LoadAndCallAsync(string assetName, Type assetType, LoadAssetCallbacks? callbacks, object? userData)
    {
        // The method is async, so this exception lands in the task and not at the caller of
        // LoadAssetAsync.
        if (callbacks is null)
            throw new FrameworkException("Load asset callbacks is invalid.");

        var startSeconds = EngineTime.Seconds;
        var load = LoadAssetAsync(assetName, assetType);
        // A load that is already over waits a frame, so no callback runs inside the caller's own
        // call. WhenAny does not rethrow the load's exception, which lets a failed load reach the
        // Failure callback below.
        await (load.IsCompleted ? Wait.NextFrame() : Task.WhenAny(load));
        if (load.IsCompletedSuccessfully)
        {
            callbacks.Success?.Invoke(assetName, await load, (float)(EngineTime.Seconds - startSeconds), userData);
            return;
        }

        callbacks.Failure?.Invoke(assetName, LoadAssetStatus.NotReady, CannotLoad(assetName), userData);
        Log.Error(CannotLoad(assetName));
    }

    /// <summary>
    /// Takes over the reference that came with the handle: it passes to the instance on success and
    /// is given back on failure.
    /// </summary>
    private SceneObject Instantiate(
        AssetHandle handle, Vector3? position, Quaternion? rotation, SceneObject? parent, bool inWorldSpace)
    {
        try
        {
            // The parent may have gone while the template was loading.
            if (parent?.IsDestroyed == true || handle.Instantiate(parent, position, rotation, inWorldSpace) is not { } instance)
                throw new FrameworkException($"Can not instantiate '{handle.Location}'.");

            BindHash(instance, handle.Location);
            return instance;
        }
        catch
        {
            UnloadAsset(handle.Location);
            throw;
        }
    }

    private Task<AssetHandle> InternalLoadAssetHandleAsync(string location, Type type) =>
        LoadHandleAsync(location, package => package.LoadAssetAsync(location, type));

    /// <summary>
    /// The synchronous road takes no busy gate, since the load is over before the method returns.
    /// </summary>
    private THandle LoadHandle<THandle>(string location, Func<AssetPackage, THandle> request) where THandle : PackageHandle
    {
        if (!InfoOf(location).IsValid)
            throw new FrameworkException($"Asset info {location} is invalid.");

        var entry = RetainLocation(location);
        // The order matters: a usable handle needs no download, so the gate is not entered for it.
        // The result tells the finally block whether a Leave is owed.
        var onDemand = !IsUsable(entry.handle) && TryEnterOnDemand(location);
        try
        {
            return HandOut<THandle>(entry, IsUsable(entry.handle) ? entry.handle : AttachOrReuseHandle(entry, request(Package)));
        }
        catch
        {
            Decrement(entry);
            throw;
        }
        finally
        {
            if (onDemand)
                OnDemandDownloadGate.Leave();
        }
    }

    private async Task<THandle> LoadHandleAsync<THandle>(string location, Func<AssetPackage, THandle> request)
        where THandle : PackageHandle
    {
        if (InfoOf(location) is { IsValid: false } unknown)
        {
            return RecheckAssetInfo
                ? await RecheckAsync(location, request)
                : throw new FrameworkException($"Can not load asset '{location}' {unknown.Error}.");
        }

        // Retained before the first wait, so that an unload during the load lowers the count and
        // HandOut can notice it.
        var entry = RetainLocation(location);
        try
        {
            if (IsUsable(entry.handle))
                return HandOut<THandle>(entry, entry.handle);

            // Two loads of one location at the same time make one request but hold two references.
            // The second joins the task of the first, and so shares its asset type, its deadline
            // and its failure.
            return HandOut<THandle>(entry, await WhileLoadingAsync(location, onDemand =>
                entry.loading is { IsCompleted: false } joined
                    ? joined
                    : entry.loading = RequestAsync(entry, request(Package), onDemand)));
        }
        catch
        {
            Decrement(entry);
            throw;
        }
    }

    private static async Task<PackageHandle?> RequestAsync(AssetHandleEntry entry, PackageHandle handle, bool onDemand)
    {
        await AwaitHandleAsync(handle, onDemand);
        return AttachOrReuseHandle(entry, handle);
    }

    /// <summary>
    /// The last check before a caller gets a handle. With a single reference that was unloaded
    /// midway, the count is 0 and the load fails although the data arrived. A handle of another
    /// kind, such as a raw file where an asset is wanted, fails as well.
    /// </summary>
    private THandle HandOut<THandle>(AssetHandleEntry entry, PackageHandle? result) where THandle : PackageHandle
    {
        if (result is THandle && entry.refCount < 1)
            throw new FrameworkException($"Asset '{entry.location}' was unloaded during load.");
        if (result is not THandle handle || !IsUsable(handle))
            throw new FrameworkException(CannotLoad(entry.location));

        // For a raw file the cast gives null, so there is no asset to bind.
        BindHash((handle as AssetHandle)?.Asset, entry.location);
        return handle;
    }

    private AssetInfo InfoOf(string location) =>
        string.IsNullOrEmpty(location)
            ? throw new FrameworkException("Asset location is invalid.")
            : Package.GetAssetInfo(location);

    /// <summary>
    /// True means that the gate was entered and the caller owes exactly one Leave.
    /// </summary>
    private bool TryEnterOnDemand(string location)
    {
        if (!Package.NeedsDownload(location))
            return false;

        OnDemandDownloadGate.Enter(location, PackageName);
        return true;
    }

    /// <summary>Holds the busy gate and, when the location's bundles have to be fetched, the on-demand gate.</summary>
    private Task<T> WhileLoadingAsync<T>(string location, Func<bool, Task<T>> load) => WhileBusyAsync(async () =>
    {
        // Decided once, before the request starts. The flag passed on makes AwaitHandleAsync
        // report progress and keep a deadline.
        if (!TryEnterOnDemand(location))
            return await load(false);

        try
        {
            return await load(true);
        }
        finally
        {
            OnDemandDownloadGate.Leave();
        }
    });

    private Task<THandle> RecheckAsync<THandle>(string location, Func<AssetPackage, THandle> request)
        where THandle : PackageHandle
    {
        // Reached twice when the update does not help: the first pass adds the mark, updates and
        // retries; the retry finds the location still unknown, comes back here, removes the mark
        // and throws.
        if (m_LoadFailBeforeUpdate.Remove(location))
        {
            throw new FrameworkException(
                typeof(THandle) == typeof(AssetHandle) ? $"Can not load asset handle '{location}'." : CannotLoad(location));
        }

        m_LoadFailBeforeUpdate.Add(location);
        return WhileBusyAsync(async () =>
        {
            var update = Package.UpdateManifestAsync(VersionHash, RecheckTimeoutSeconds);
            await update;
            if (update.Status != OperationStatus.Succeeded)
                throw new FrameworkException(update.Error);

            var handle = await LoadHandleAsync(location, request);
            // A retry that succeeds does not pass through the removal above, so the mark is taken
            // off here. Left in place, it would deny the location a recheck later on.
            m_LoadFailBeforeUpdate.Remove(location);
            return handle;
        });
    }
}
