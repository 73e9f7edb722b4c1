namespace QelLibs;

/// <summary>A first-in-first-out queue of deferred calls, whatever their arguments.</summary>
public interface IFrameEventQueue
{
    int QueueSize { get; }

    /// <summary>Restarts the queue's limiter with new bounds. The pending calls stay.</summary>
    void Configure(int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames);

    /// <summary>Makes as many calls as the limiter allows, and returns their number.</summary>
    int ProcessLimited();

    /// <summary>Makes the calls that are queued now, and returns their number.</summary>
    int ProcessAll();

    void Clear();
}
