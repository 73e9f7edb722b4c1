using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// All the transfers of a package. Once a frame it collects those that ended, lets the downloaders claim more, aborts those
/// that nobody claims any longer and starts others within the limits, the ones that a load waits for first.
/// </summary>
internal sealed class TransferQueue(PackageSource source)
{
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    private const int BlockingPollMilliseconds = 2;

    private readonly List<Downloader> _downloaders = [];
    private readonly List<BundleTransfer> _transfers = [];
    private bool _isStepping;
    private bool _isStopped;

    public void Add(Downloader downloader)
    {
        _downloaders.Add(downloader);
        if (!_isStepping)
            StepEveryFrameAsync().Forget();
    }

    public BundleTransfer Claim(BundleInfo bundle, Downloader claimant, bool usesFallback)
    {
        var transfer = _transfers.Find(transfer => transfer.Bundle.Sha256 == bundle.Sha256);
        if (transfer is null)
            _transfers.Add(transfer = new(bundle, usesFallback));

        transfer.Claimants.Add(claimant);
        return transfer;
    }

    /// <summary>Holds the main thread until one downloader has ended. No other downloader's callbacks run meanwhile.</summary>
    public void Block(Downloader downloader)
    {
        while (!downloader.IsDone)
        {
            Collect();
            Step(downloader);
            AbortAndStart();
            Task.WaitAny(Workers(), BlockingPollMilliseconds);
        }
    }

    /// <summary>
    /// Aborts every transfer, and gives the workers a moment to let go of their files. The downloaders fail in the next frame, so
    /// that quitting wakes nobody with an error.
    /// </summary>
    public void Stop()
    {
        _isStopped = true;
        _transfers.ForEach(transfer => transfer.Abort());
        Task.WaitAny([Task.WhenAll(Workers())], StopTimeout);
    }

    private Task[] Workers() => [.. _transfers.Select(transfer => transfer.Worker).OfType<Task>()];

    private async Task StepEveryFrameAsync()
    {
        _isStepping = true;
        while (_downloaders.Count > 0 || _transfers.Count > 0)
        {
            await Wait.NextFrame();
            Collect();

            // By index: a callback may begin another downloader.
            for (var i = 0; i < _downloaders.Count; i++)
                Step(_downloaders[i]);

            _downloaders.RemoveAll(downloader => downloader.IsDone);
            AbortAndStart();
        }

        _isStepping = false;
    }

    private void Step(Downloader downloader)
    {
        if (_isStopped)
            downloader.CancelDownload();
        else
            downloader.Step();
    }

    private void Collect()
    {
        foreach (var transfer in _transfers)
            transfer.Collect();

        _transfers.RemoveAll(transfer => transfer.IsDone);
    }

    // Aborting only here lets a load take over, unbroken, the transfer of a downloader that was paused for its sake. An aborted
    // transfer stays listed until its worker has ended, so two workers never write the same bundle.
    private void AbortAndStart()
    {
        _transfers.RemoveAll(transfer => transfer.Claimants.Count == 0 && transfer.Worker is null);
        foreach (var transfer in _transfers)
        {
            if (transfer.Claimants.Count == 0)
                transfer.Abort();
        }

        if (!_isStopped && _transfers.Exists(transfer => transfer.Worker is null))
            StartNext();
    }

    private void StartNext()
    {
        // Only a remote source ever misses a bundle.
        var remote = (RemoteSource)source;
        var freeSlots = remote.Limits.MaxConcurrent - _transfers.Count(transfer => transfer.Worker is not null);
        var next = _transfers
            .Where(transfer => transfer.Worker is null)
            .OrderByDescending(transfer => transfer.Claimants.Exists(claimant => claimant.IsForLoad))
            .Take(Math.Min(freeSlots, remote.Limits.MaxNewPerFrame));
        foreach (var transfer in next)
            transfer.Start(remote);
    }
}
