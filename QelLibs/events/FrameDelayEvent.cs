namespace QelLibs;

/// <summary>
/// Calls delayed by a number of logic ticks. An id has one listener, of up to eight arguments; an emit files a call of it, and
/// <see cref="FixUpdate"/> is the tick. An emit that no listener matches is ignored without a word. Main thread only.
/// </summary>
/// <remarks>A callback must not file a delay-0 call of its own id at every firing: the tick would never end.</remarks>
public partial class FrameDelayEvent<TE> where TE : struct, Enum
{
    private readonly Dictionary<TE, Channel> _channels = [];
    private readonly List<Channel> _eventOrder = [];
    private int _releaseCount;
    private bool _isTicking;

    /// <summary>One tick for every id, in order of registration. A callback cannot start another tick.</summary>
    public void FixUpdate()
    {
        // A queue refuses to be ticked from its own callback, but one that the callback has emptied has nothing to refuse
        // with, and the other queues would fire their calls a second time in this tick. So the whole tick is refused.
        if (_isTicking)
            throw new InvalidOperationException("A delayed callback cannot tick the scheduler that called it.");

        _isTicking = true;
        try
        {
            // By position over the live order: a callback that removes an earlier id makes this tick skip the id after its
            // own. Lockstep peers depend on that.
            for (var position = 0; position < _eventOrder.Count;)
            {
                var channel = _eventOrder[position];
                var releaseCount = _releaseCount;
                if (channel.Queue.Count > 0)
                    channel.Queue.FixUpdate();

                if (releaseCount != _releaseCount)
                    position = 0;
                else if (!channel.IsRemoved)
                    position++;
            }
        }
        finally
        {
            _isTicking = false;
        }
    }

    /// <summary>Whether the id has pending calls.</summary>
    public bool HasEvent(TE eventId) => _channels.TryGetValue(eventId, out var channel) && channel.Queue.Count > 0;

    /// <summary>Drops the id's listener, its pending calls and its place in the order.</summary>
    public void RemoveListener(TE eventId)
    {
        if (!_channels.Remove(eventId, out var channel))
            return;

        channel.IsRemoved = true;
        channel.Queue.Clear();
        _eventOrder.Remove(channel);
    }

    /// <summary>Drops the pending calls of one id.</summary>
    public void ClearEventList(TE eventId) => _channels.GetValueOrDefault(eventId)?.Queue.Clear();

    /// <summary>Drops the pending calls of all ids.</summary>
    public void ClearAllItem()
    {
        foreach (var channel in _eventOrder)
            channel.Queue.Clear();
    }

    /// <summary>Drops everything. The scheduler can be used again.</summary>
    public void Release()
    {
        ClearAllItem();
        _channels.Clear();
        _eventOrder.Clear();
        _releaseCount++;
    }

    private void Add<TAction, TQueue>(TE eventId, TAction? handler)
        where TAction : Delegate where TQueue : IFrameDelayQueue, new()
    {
        if (!_channels.TryGetValue(eventId, out var channel))
        {
            channel = new Channel(new TQueue());
            _channels.Add(eventId, channel);
            _eventOrder.Add(channel);
        }

        // Even a listener that is refused replaces the old one. The id then files nothing until it is removed or set right.
        channel.Listener = ListenerChain.Of(handler);
        if (channel.Queue is not TQueue)
            throw new InvalidCastException($"The delayed calls of {eventId} have another signature than {typeof(TAction)}.");
    }

    private void Enqueue<TAction, TArgs>(TE eventId, DelayInfo info, in TArgs args) where TAction : Delegate
    {
        if (_channels.TryGetValue(eventId, out var channel) && channel.Listener.As<TAction>() is { } listener)
            ((FrameDelayQueueBase<TAction, TArgs>)channel.Queue).Append(info, listener, args);
    }

    private sealed class Channel(IFrameDelayQueue queue)
    {
        public IFrameDelayQueue Queue { get; } = queue;

        public ListenerChain Listener { get; set; }

        public bool IsRemoved { get; set; }
    }
}
