using Qel.Engine;

namespace Qel.Packages;

/// <summary>One load of one location. It owns what it loaded, and keeps its bundles in memory, until it is released.</summary>
public abstract class PackageHandle : PackageOperation
{
    private const string ReleasedError = "The handle was released before its load had ended.";

    private readonly AssetPackage _package;
    private Downloader? _download;
    private bool _isReleased;

    private protected PackageHandle(AssetPackage package, string location)
    {
        _package = package;
        Location = location;
    }

    public string Location { get; }

    /// <summary>Of the bundles that this load has to fetch; with none to fetch, it is complete.</summary>
    public DownloadProgress DownloadStatus => _download?.Snapshot ?? new(_package.Name, Progress: 1, 0, 0, 0, 0);

    internal IReadOnlyList<BundleInfo> Bundles { get; set; } = [];

    private protected Asset? Loaded { get; private set; }

    /// <summary>Destroys what was loaded. A load under way fails, and gives up its transfers. Safe to repeat.</summary>
    public void Release()
    {
        _isReleased = true;
        _package.Forget(this);
        Loaded?.Destroy();
        Loaded = null;
        End(ReleasedError);
        _download?.CancelDownload();
    }

    internal void Begin(Downloader download)
    {
        RequireUnreleased();
        _download = download;
        download.BeginDownload();
    }

    /// <summary>Runs on a worker thread.</summary>
    internal abstract Asset Make(Func<string, byte[]> readFile);

    internal virtual void Deliver(Asset asset)
    {
        RequireUnreleased();
        Loaded = asset;
    }

    private protected override void OnEnded()
    {
        if (Status == OperationStatus.Failed)
            _package.Forget(this);
    }

    private void RequireUnreleased()
    {
        if (_isReleased)
            throw new OperationCanceledException(ReleasedError);
    }
}
