using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// A package of versioned bundles. It is initialised with a source, activates a manifest, and then downloads and loads by that
/// manifest. Its operations report failure through their status; they throw only when they are misused.
/// </summary>
public sealed partial class AssetPackage
{
    private readonly List<Task> _diskWork = [];
    private PackageOperation? _initialization;
    private PackageSource _source = null!;
    private TransferQueue _queue = null!;
    private string? _wantedVersion;
    private bool _isDestroyed;

    internal AssetPackage(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether the latest initialisation succeeded.</summary>
    public bool IsInitialized => _initialization?.Status == OperationStatus.Succeeded && !_isDestroyed;

    /// <summary>The active manifest; null until one has been activated.</summary>
    public PackageManifest? Manifest { get; private set; }

    /// <summary>May be called again, with a new source, to retry. That cancels the downloads from the earlier source.</summary>
    public PackageOperation InitializeAsync(PackageSource source)
    {
        ObjectDisposedException.ThrowIf(_isDestroyed, this);
        _queue?.Stop();
        _source = source;
        _queue = new(source);
        Manifest = null;
        _initialization = new();
        return _initialization.Run(() => OnDisk(() => source.Initialize(Name)));
    }

    /// <summary>
    /// The version to start with. With a cache that is the one last committed (see <see cref="ClearCacheAsync"/>), so a start
    /// needs no network; the server is asked only when there is none.
    /// </summary>
    public VersionOperation RequestVersionAsync(int timeoutSeconds)
    {
        var operation = new VersionOperation();
        var channel = PackageSystem.ResourceChannel;
        operation.Run(async () => operation.Version = await AskSourceAsync(
            "The version", timeoutSeconds, (source, timeout) => source.RequestVersionAsync(channel, timeout)));
        return operation;
    }

    /// <summary>Activates the manifest of a version. When that fails, the active one stays. Loaded assets stay.</summary>
    public PackageOperation UpdateManifestAsync(string version, int timeoutSeconds) => new PackageOperation().Run(async () =>
    {
        _wantedVersion = version;
        var manifest = await AskSourceAsync(
            "The manifest", timeoutSeconds, (source, timeout) => source.LoadManifestAsync(version, timeout));
        if (_wantedVersion != version)
            throw new InvalidOperationException($"The update to version {version} was overtaken by one to {_wantedVersion}.");
        if (Manifest?.Version == manifest.Version)
            return;

        Manifest = manifest;
        _startUpBundles = null;
    });

    /// <summary>Never null: an unknown location has no bundles, and an error text.</summary>
    public AssetInfo GetAssetInfo(string location) =>
        Manifest?.Find(location) ?? new(location, [], $"The package '{Name}' has no active manifest");

    /// <summary>Stops the transfers, destroys what was loaded and forgets the package. A second call does nothing.</summary>
    public void Destroy()
    {
        if (_isDestroyed)
            return;

        _isDestroyed = true;
        _queue?.Stop();
        Task.WaitAny([Task.WhenAll(_diskWork)], TransferQueue.StopTimeout);
        foreach (var handle in _handles.Where(handle => handle.IsDone).ToArray())
            handle.Release();

        _opened.Clear();
        Manifest = null;
        PackageSystem.Remove(this);
    }

    private void RequireInitialized()
    {
        if (!IsInitialized)
            throw new InvalidOperationException($"The package '{Name}' is {(_isDestroyed ? "destroyed" : "not initialised")}.");
    }

    /// <summary>Starts work on a worker thread. <see cref="Destroy"/> waits for it, so quitting cuts no write short.</summary>
    private Task OnDisk(Action work) => Track(Task.Run(work));

    private Task<T> OnDisk<T>(Func<T> work) => Track(Task.Run(work));

    private T Track<T>(T work) where T : Task
    {
        _diskWork.RemoveAll(task => task.IsCompleted);
        _diskWork.Add(work);
        return work;
    }

    private async Task<T> AskSourceAsync<T>(
        string subject, int timeoutSeconds, Func<PackageSource, CancellationToken, Task<T>> ask)
    {
        RequireInitialized();
        var source = _source;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), EngineTime.Clock);
        try
        {
            var answer = await Task.Run(() => ask(source, timeout.Token));
            RequireInitialized();
            return answer;
        }
        catch (Exception) when (timeout.IsCancellationRequested)
        {
            throw new TimeoutException($"{subject} of the package '{Name}' did not arrive within {timeoutSeconds} s.");
        }
    }
}
