namespace QelLibs;

/// <summary>
/// Decides how many queued items one pass may handle. The rate climbs a step a pass while the queue grows, jumps to whatever
/// works the backlog off in time, never exceeds the maximum, and falls to the minimum once the queue is empty. It reads no clock.
/// </summary>
public class FrameRateLimiter
{
    private int _minProcessPerFrame;
    private int _maxDelayFrames;
    private int _lastQueueSize;

    public FrameRateLimiter() => Init(1, 20, 10);

    public int CurrentFrameRate { get; private set; }

    public int MaxProcessPerFrame { get; private set; }

    /// <summary>Items handled since the last <see cref="Init"/> or <see cref="Reset"/>.</summary>
    public int TotalProcessed { get; private set; }

    /// <summary>Starts afresh within new bounds. A <paramref name="maxDelayFrames"/> below 1 means no deadline.</summary>
    public void Init(int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames)
    {
        _minProcessPerFrame = minProcessPerFrame;
        MaxProcessPerFrame = maxProcessPerFrame;
        _maxDelayFrames = maxDelayFrames;
        Reset();
    }

    /// <summary>Opens a limited pass and returns its budget. Below 1, the pass ends without <see cref="EndFrame"/>.</summary>
    public int BeginFrame(int queueSize)
    {
        if (queueSize <= 0)
        {
            CurrentFrameRate = _minProcessPerFrame;
            return 0;
        }

        var rate = CurrentFrameRate;
        if (_lastQueueSize > 0 && queueSize > _lastQueueSize)
            rate = Math.Min(MaxProcessPerFrame, rate + 1);
        else if (queueSize < _lastQueueSize)
            rate = Math.Max(_minProcessPerFrame, rate - 1);

        var backlogRate = _maxDelayFrames > 0 ? (queueSize + _maxDelayFrames - 1) / _maxDelayFrames : 0;
        CurrentFrameRate = Math.Min(MaxProcessPerFrame, Math.Max(backlogRate, rate));
        return Math.Min(CurrentFrameRate, queueSize);
    }

    public void EndFrame(int queueSizeAfter, int processedCount)
    {
        _lastQueueSize = queueSizeAfter;
        AddProcessed(processedCount);
        if (queueSizeAfter <= 0)
            CurrentFrameRate = _minProcessPerFrame;
    }

    public void AddProcessed(int processedCount) => TotalProcessed += Math.Max(0, processedCount);

    /// <summary>Starts afresh within the same bounds.</summary>
    public void Reset()
    {
        CurrentFrameRate = _minProcessPerFrame;
        _lastQueueSize = 0;
        TotalProcessed = 0;
    }

    /// <summary>The limiter that a call queue or an item processor starts with.</summary>
    internal static FrameRateLimiter CreateForQueue()
    {
        var limiter = new FrameRateLimiter();
        limiter.Init(10, 20, 20);
        return limiter;
    }

    internal int RunLimitedPass(IPacedQueue queue)
    {
        var budget = BeginFrame(queue.QueueSize);
        if (budget < 1)
            return 0;

        var count = Process(queue, budget);
        EndFrame(queue.QueueSize, count);
        return count;
    }

    /// <summary>Handles what is queued now. What the callbacks add waits, and is no growth to the next pass.</summary>
    internal int RunFullPass(IPacedQueue queue)
    {
        if (queue.QueueSize == 0)
            return 0;

        var count = Process(queue, queue.QueueSize);
        EndFrame(0, count);
        return count;
    }

    private static int Process(IPacedQueue queue, int budget)
    {
        var count = 0;
        while (count < budget && queue.TryProcessNext())
            count++;
        return count;
    }
}
