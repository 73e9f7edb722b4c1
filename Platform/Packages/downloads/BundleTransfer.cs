namespace Qel.Packages;

/// <summary>One try at fetching one bundle, shared by all the downloaders that want it meanwhile.</summary>
internal sealed class BundleTransfer(BundleInfo bundle, bool usesFallback)
{
    private CancellationTokenSource? _abort;
    private long _receivedBytes;

    public BundleInfo Bundle => bundle;

    public bool UsesFallback => usesFallback;

    /// <summary>The downloaders that wait for it.</summary>
    public List<Downloader> Claimants { get; } = [];

    /// <summary>Null while the transfer waits for its turn.</summary>
    public Task? Worker { get; private set; }

    public bool IsDone { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Written by the worker, read on the main thread.</summary>
    public long ReceivedBytes
    {
        get => Volatile.Read(ref _receivedBytes);
        set => Volatile.Write(ref _receivedBytes, value);
    }

    public void Start(RemoteSource source)
    {
        _abort = new();
        var token = _abort.Token;
        Worker = Task.Run(() => source.FetchAsync(this, token));
    }

    public void Abort() => _abort?.Cancel();

    /// <summary>Takes the outcome of a worker that has ended. One that was aborted waits for a turn again.</summary>
    public void Collect()
    {
        if (Worker is not { IsCompleted: true })
            return;

        var failure = Worker.Exception?.InnerException;
        IsDone = Worker.IsCompletedSuccessfully || !_abort!.IsCancellationRequested;
        Error = Worker.IsCompletedSuccessfully || !IsDone ? null : failure?.Message ?? "The request was cancelled.";
        Worker = null;
    }
}
