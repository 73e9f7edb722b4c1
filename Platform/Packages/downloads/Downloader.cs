using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// Brings a set of bundles onto the device. The first file that fails all its tries fails the downloader, with one error
/// callback; what has arrived stays, so a new downloader fetches only the rest. Callbacks come on the main thread.
/// </summary>
public sealed class Downloader : PackageOperation
{
    private readonly string _packageName;
    private readonly TransferQueue _queue;
    private readonly Func<BundleInfo, bool> _isMissing;
    private readonly Queue<BundleInfo> _waiting;
    private readonly List<Fetch> _fetches = [];
    private readonly int _parallel;
    private readonly int _retries;
    private DownloadError? _fileError;
    private long _finishedBytes;
    private bool _isPaused;

    internal Downloader(
        string packageName, TransferQueue queue, IReadOnlyList<BundleInfo> bundles, Func<BundleInfo, bool> isMissing,
        int parallel, int retries)
    {
        _packageName = packageName;
        _queue = queue;
        _isMissing = isMissing;
        _waiting = new(bundles.DistinctBy(bundle => bundle.Sha256).Where(isMissing));
        _parallel = Math.Max(parallel, 1);
        _retries = retries;
        TotalDownloadCount = _waiting.Count;
        TotalDownloadBytes = _waiting.Sum(bundle => bundle.Size);
    }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount { get; private set; }

    /// <summary>It never falls, even when a file has to start again.</summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress =>
        Status == OperationStatus.Succeeded ? 1 : (float)((double)CurrentDownloadBytes / Math.Max(TotalDownloadBytes, 1));

    /// <summary>Called in each frame in which something has arrived.</summary>
    public Action<DownloadProgress>? ProgressCallback { get; set; }

    public Action<DownloadError>? ErrorCallback { get; set; }

    /// <summary>Called at any end, also a cancellation, before awaiters resume. The argument says whether it succeeded.</summary>
    public Action<bool>? FinishCallback { get; set; }

    /// <summary>Whether a load waits for it, which puts its transfers ahead of the others.</summary>
    internal bool IsForLoad { get; init; }

    /// <summary>The package's own word of success; the public callbacks belong to the caller.</summary>
    internal Action? Succeeded { get; init; }

    internal DownloadProgress Snapshot =>
        new(_packageName, Progress, TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);

    /// <summary>A downloader that was paused beforehand begins paused.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None)
            return;

        Status = OperationStatus.Processing;
        _queue.Add(this);
    }

    /// <summary>Stops its transfers, except those that somebody else waits for.</summary>
    public void PauseDownload()
    {
        _isPaused = true;
        _fetches.ForEach(Unclaim);
    }

    public void ResumeDownload() => _isPaused = false;

    /// <summary>Fails the downloader at once, without an error callback.</summary>
    public void CancelDownload() => End("The download was cancelled.");

    internal void Step()
    {
        if (_isPaused || IsDone)
            return;

        var before = Snapshot;
        for (var i = 0; i < _fetches.Count; i++)
        {
            if (TryFinish(_fetches[i]))
                _fetches.RemoveAt(i--);
        }

        while (_fetches.Count < _parallel && _waiting.TryDequeue(out var bundle))
        {
            var next = new Fetch(bundle);
            if (!TryFinish(next))
                _fetches.Add(next);
        }

        var bytes = _finishedBytes;
        foreach (var fetch in _fetches)
            bytes += fetch.Transfer?.ReceivedBytes ?? 0;

        CurrentDownloadBytes = Math.Max(CurrentDownloadBytes, bytes);
        if (Snapshot != before)
            Call(ProgressCallback, Snapshot);

        if (_fileError is { } failed)
            End($"Downloading {failed.FileName} failed: {failed.Error}");
        else if (CurrentDownloadCount == TotalDownloadCount)
            End(null);
    }

    private protected override void OnEnded()
    {
        _fetches.ForEach(Unclaim);
        if (Status == OperationStatus.Succeeded)
            Succeeded?.Invoke();
        else if (_fileError is { } failed)
            Call(ErrorCallback, failed);

        Call(FinishCallback, Status == OperationStatus.Succeeded);
    }

    private bool TryFinish(Fetch fetch)
    {
        if (_fileError is not null || !Advance(fetch))
            return false;

        _finishedBytes += fetch.Bundle.Size;
        CurrentDownloadCount++;
        return true;
    }

    /// <summary>Whether the bundle is on the device now.</summary>
    private bool Advance(Fetch fetch)
    {
        if (fetch.Transfer is { } transfer)
        {
            if (transfer.Error is null)
                return transfer.IsDone;

            fetch.Transfer = null;
            if (++fetch.Failures > _retries)
            {
                _fileError = new(_packageName, fetch.Bundle.FileName, transfer.Error);
                return false;
            }
        }

        // A load, another downloader or another process may have fetched it since this downloader was made.
        if (!_isMissing(fetch.Bundle))
            return true;

        fetch.Transfer = _queue.Claim(fetch.Bundle, this, usesFallback: fetch.Failures % 2 == 1);
        return false;
    }

    private void Unclaim(Fetch fetch)
    {
        fetch.Transfer?.Claimants.Remove(this);
        fetch.Transfer = null;
    }

    private static void Call<T>(Action<T>? callback, T argument)
    {
        if (callback is not null)
            EngineLog.Guard(callback, argument);
    }

    private sealed class Fetch(BundleInfo bundle)
    {
        public BundleInfo Bundle => bundle;

        public BundleTransfer? Transfer { get; set; }

        public int Failures { get; set; }
    }
}
