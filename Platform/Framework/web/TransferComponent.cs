using Qel.Engine;

namespace Qel.Framework;

/// <summary>What web requests and downloads share: serial ids, a few transfers at a time, and their end at shut-down.</summary>
public abstract class TransferComponent : FrameworkComponent
{
    private readonly Queue<Func<Task<IEvent>>> _waiting = [];
    private readonly CancellationTokenSource _shutdown = new();
    private int _runningCount;
    private int _lastSerialId;

    /// <summary>Further transfers wait their turn, which does not count towards their time-out.</summary>
    public int MaxParallelCount { get; set; } = 6;

    /// <summary>How long a web request may take in all, or a download without receiving anything.</summary>
    public float TimeoutSeconds { get; set; } = 30;

    private protected CancellationToken Shutdown => _shutdown.Token;

    protected override void OnShutdown()
    {
        _waiting.Clear();
        _shutdown.Cancel();
    }

    /// <param name="transfer">Takes the serial id and gives the event that tells its outcome. It never fails.</param>
    private protected int Add(Func<int, Task<IEvent>> transfer)
    {
        var serialId = ++_lastSerialId;
        _waiting.Enqueue(() => transfer(serialId));
        if (_runningCount < MaxParallelCount)
            WorkOffAsync().Forget();
        return serialId;
    }

    private async Task WorkOffAsync()
    {
        _runningCount++;
        try
        {
            while (_waiting.TryDequeue(out var transfer))
                Announce(await transfer());
        }
        finally
        {
            _runningCount--;
        }
    }
}
