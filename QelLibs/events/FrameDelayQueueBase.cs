namespace QelLibs;

/// <summary>Base of the delay queues.</summary>
public abstract class FrameDelayQueueBase : IFrameDelayQueue
{
    public abstract int Count { get; }

    public abstract void FixUpdate();

    public abstract void Clear();

    /// <summary>The counters of a new call. Its tick counter starts at the delay, not at 0; callers allow for that.</summary>
    protected static void InitTiming(DelayInfo info, out int delay, out int frame, out int interval, out int total)
    {
        delay = frame = interval = info.delay;
        total = info.loop ? info.total : 0;
    }
}

/// <summary>The delay queue of every arity. A call's arguments lie inline, as one <typeparamref name="TArgs"/>.</summary>
public abstract class FrameDelayQueueBase<TAction, TArgs> : FrameDelayQueueBase where TAction : Delegate
{
    // A tick closes ranks as it goes, so that ending many calls at once stays linear. While it runs, the list holds the calls
    // that it has kept, then as many stale places as calls have ended, then the calls that it has yet to reach.
    private readonly List<Pending> _pending = [];
    private int _keptCount;
    private int _endedCount;
    private bool _isTicking;
    private bool _wasCleared;

    public sealed override int Count => _pending.Count - _endedCount;

    /// <summary>
    /// One tick, which also reaches the calls that its callbacks file here. When a callback throws, its call stays as it was and
    /// fires again on the next tick.
    /// </summary>
    public sealed override void FixUpdate()
    {
        if (_isTicking)
            throw new InvalidOperationException("A delayed callback cannot tick its own queue.");

        _isTicking = true;
        try
        {
            while (_keptCount < Count)
                Tick(_pending[_keptCount + _endedCount]);
        }
        finally
        {
            _pending.RemoveRange(_keptCount, _endedCount);
            _keptCount = _endedCount = 0;
            _isTicking = false;
        }
    }

    public sealed override void Clear()
    {
        _pending.Clear();
        _keptCount = _endedCount = 0;
        _wasCleared = true;
    }

    internal void Append(DelayInfo info, TAction callback, in TArgs args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new Pending { Callback = callback, Args = args };
        InitTiming(info, out call.Delay, out call.Frame, out call.Interval, out call.Total);
        _pending.Add(call);
    }

    private protected abstract void Invoke(TAction callback, in TArgs args);

    private void Tick(Pending call)
    {
        call.Frame++;
        if (--call.Delay < 0)
        {
            _wasCleared = false;
            Invoke(call.Callback, call.Args);

            // The callback dropped this call with all the others; what the list holds now was filed afterwards.
            if (_wasCleared)
                return;

            if (call.Frame >= call.Total)
            {
                _endedCount++;
                return;
            }

            call.Delay = call.Interval;
        }

        _pending[_keptCount++] = call;
    }

    private struct Pending
    {
        public int Frame;
        public int Delay;
        public int Interval;
        public int Total;
        public TAction Callback;
        public TArgs Args;
    }
}
