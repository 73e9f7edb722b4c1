namespace QelLibs;

/// <summary>A queue that a <see cref="FrameRateLimiter"/> works off pass by pass.</summary>
internal interface IPacedQueue
{
    int QueueSize { get; }

    /// <summary>Handles the item at the head. False ends the pass early, as when a callback has emptied the queue.</summary>
    bool TryProcessNext();
}
