/*
 * Stores deferred calls in order and lets a limiter decide how many each pass makes. Both passes
 * hand this queue to the limiter, which calls back into TryProcessNext until its budget is used up
 * or the queue is empty.
 */
namespace QelLibs;

/// <summary>Base of the call queues, each of which has a limiter of its own.</summary>
public abstract class FrameEventQueueBase : IFrameEventQueue
{
    protected readonly FrameRateLimiter Limiter = FrameRateLimiter.CreateForQueue();

    public abstract int QueueSize { get; }

    public void Configure(int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames) =>
        Limiter.Init(minProcessPerFrame, maxProcessPerFrame, maxDelayFrames);

    public abstract int ProcessLimited();

    public abstract int ProcessAll();

    public abstract void Clear();
}

/// <summary>The call queue of every arity. A call's arguments lie inline, as one <typeparamref name="TArgs"/>.</summary>
public abstract class FrameEventQueueBase<TAction, TArgs> : FrameEventQueueBase, IPacedQueue where TAction : Delegate
{
    private readonly Queue<Pending> _pending = new();

    public sealed override int QueueSize => _pending.Count;

    /// <summary>
    /// With the starting bounds of 10, 20 and 20, a first pass over 300 calls makes 15 of them: 300
    /// spread over 20 passes.
    /// </summary>
    public sealed override int ProcessLimited() => Limiter.RunLimitedPass(this);

    public sealed override int ProcessAll() => Limiter.RunFullPass(this);

    public sealed override void Clear()
    {
        _pending.Clear();
        // Otherwise the next pass would compare its size with a backlog that no longer exists.
        Limiter.Reset();
    }

    bool IPacedQueue.TryProcessNext()
    {
        if (!_pending.TryDequeue(out var call))
            return false;

        // A skipped null still returns true, because false would end the pass.
        if (call.Callback is not null)
            Invoke(call.Callback, call.Args);
        return true;
    }

    internal void Append(TAction? callback, in TArgs args) => _pending.Enqueue(new Pending(callback, args));

    private protected abstract void Invoke(TAction callback, in TArgs args);

    private readonly record struct Pending(TAction? Callback, TArgs Args);
}
