namespace QelLibs;

/// <summary>A queue of delayed calls, whatever their arguments.</summary>
public interface IFrameDelayQueue
{
    int Count { get; }

    /// <summary>One tick: fires the calls that are due, in the order in which they were filed.</summary>
    void FixUpdate();

    void Clear();
}
