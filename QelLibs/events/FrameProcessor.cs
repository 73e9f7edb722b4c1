namespace QelLibs;

/// <summary>
/// A first-in-first-out queue of work items that is worked off pass by pass. Made with bounds, it lends out items from a pool of
/// its own; made by <see cref="Create"/>, it takes the caller's items and hands each back. Main thread only.
/// </summary>
public class FrameProcessor<T> : IPoolable, IPacedQueue where T : class, new()
{
    private readonly Queue<T> _pendingItems = new();
    private readonly FrameRateLimiter _limiter = FrameRateLimiter.CreateForQueue();
    private Action<T>? _onProcess;
    private Action<T>? _onRelease;
    private BasePool<T>? _internalPool;

    public FrameProcessor() { }

    /// <summary>A processor with a pool of its own, filled ahead for a full backlog.</summary>
    public FrameProcessor(int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames)
    {
        _internalPool = new BasePool<T>();
        _internalPool.Init(0, Math.Max(1, maxProcessPerFrame * maxDelayFrames));
        _limiter.Init(minProcessPerFrame, maxProcessPerFrame, maxDelayFrames);
        _onRelease = _internalPool.PutByType;
    }

    public int QueueSize => _pendingItems.Count;

    public int TotalProcessed => _limiter.TotalProcessed;

    public int CurrentFrameRate => _limiter.CurrentFrameRate;

    public int MaxProcessPerFrame => _limiter.MaxProcessPerFrame;

    /// <summary>Takes a processor from <see cref="QelAllocator"/>, to which it can be released when its work is done.</summary>
    public static FrameProcessor<T> Create(
        int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames, Action<T>? onProcess, Action<T>? onRelease)
    {
        var processor = QelAllocator.Alloc<FrameProcessor<T>>();
        processor.Init(minProcessPerFrame, maxProcessPerFrame, maxDelayFrames, onProcess, onRelease);
        return processor;
    }

    /// <summary>Makes this a processor of the caller's items, without a pool. Waiting items stay.</summary>
    public void Init(
        int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames, Action<T>? onProcess, Action<T>? onRelease)
    {
        _limiter.Init(minProcessPerFrame, maxProcessPerFrame, maxDelayFrames);
        _onProcess = onProcess;
        _onRelease = onRelease;
        _internalPool = null;
    }

    /// <summary>Sets the processing callback. Without one, passes do nothing and the items wait.</summary>
    public void RegCallback(Action<T>? handler) => _onProcess = handler;

    public void Enqueue(T item) => _pendingItems.Enqueue(item);

    /// <summary>Queues a blank item from the processor's own pool for the caller to fill. Null without such a pool.</summary>
    public T? AddItem()
    {
        var item = _internalPool?.Get();
        if (item is not null)
            Enqueue(item);
        return item;
    }

    /// <inheritdoc cref="ProcessLimited"/>
    public int FixUpdate() => ProcessLimited();

    /// <inheritdoc cref="ProcessLimited"/>
    public int Update() => ProcessLimited();

    /// <inheritdoc cref="ProcessAll"/>
    public int Update(int dt) => ProcessAll();

    /// <summary>Processes as many items as the limiter allows, and returns their number.</summary>
    public int ProcessLimited() => _onProcess is null ? 0 : _limiter.RunLimitedPass(this);

    /// <summary>Processes the items that are waiting now, and returns their number.</summary>
    public int ProcessAll() => _onProcess is null ? 0 : _limiter.RunFullPass(this);

    public string GetStatus() => $"队列: {QueueSize} | 速率: {CurrentFrameRate}/帧 | 总计: {TotalProcessed}";

    /// <summary>Releases the waiting items unprocessed.</summary>
    public void Clear()
    {
        while (_pendingItems.TryDequeue(out var item))
            _onRelease?.Invoke(item);
        _limiter.Reset();
    }

    public void OnPoolRecover()
    {
        Clear();
        if (_internalPool is null)
            _onProcess = _onRelease = null;
    }

    bool IPacedQueue.TryProcessNext()
    {
        if (_onProcess is null || !_pendingItems.TryDequeue(out var item))
            return false;

        _onProcess(item);
        _onRelease?.Invoke(item);
        return true;
    }
}
