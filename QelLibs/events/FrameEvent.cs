namespace QelLibs;

/// <summary>
/// The deferred event bus: an emit queues a call of the listeners that its id has at that moment, and a later pass makes it.
/// Passes serve the ids in order of registration. The first listener of an id fixes its signature, of up to eight arguments.
/// Main thread only.
/// </summary>
public partial class FrameEvent<TE> where TE : struct, Enum
{
    private readonly Dictionary<TE, Channel> _channels = [];
    private readonly Dictionary<TE, RateConfig> _rateConfigs = [];
    private readonly List<Channel> _eventOrder = [];
    private readonly List<TE> _removeEvent = [];

    /// <summary>Bounds the id's limiter until the id is removed. It may come before the id's first listener.</summary>
    public void InitEvent(TE eventId, int minProcessPerFrame, int maxProcessPerFrame, int maxDelayFrames)
    {
        _rateConfigs[eventId] = new RateConfig(minProcessPerFrame, maxProcessPerFrame, maxDelayFrames);
        if (_channels.TryGetValue(eventId, out var channel))
            ApplyRateConfig(eventId, channel.Queue);
    }

    /// <summary>
    /// Has the next <see cref="Update"/> drop the id with its listeners, calls and bounds, also those added until then.
    /// It waits so that no queue disappears from under a running pass.
    /// </summary>
    public void RemoveListener(TE eventId)
    {
        if (_channels.ContainsKey(eventId) && !_removeEvent.Contains(eventId))
            _removeEvent.Add(eventId);
    }

    /// <summary>A limited pass: each id makes as many calls as its limiter allows.</summary>
    public void FixUpdate()
    {
        // By position, here and in Update, because listeners may register ids. An idle queue's limiter is left alone.
        for (var i = 0; i < _eventOrder.Count; i++)
        {
            if (_eventOrder[i].Queue is { QueueSize: > 0 } queue)
                queue.ProcessLimited();
        }
    }

    /// <summary>Applies the requested removals and then makes every queued call. <paramref name="dt"/> is not used.</summary>
    public void Update(int dt)
    {
        foreach (var eventId in _removeEvent)
            OnRemoved(eventId);
        _removeEvent.Clear();

        for (var i = 0; i < _eventOrder.Count; i++)
            _eventOrder[i].Queue.ProcessAll();
    }

    /// <summary>Drops the pending calls of one id.</summary>
    public void ClearEventList(TE eventId) => _channels.GetValueOrDefault(eventId)?.Queue.Clear();

    /// <summary>Drops the pending calls of all ids.</summary>
    public void ClearAllItem()
    {
        foreach (var channel in _eventOrder)
            channel.Queue.Clear();
    }

    /// <summary>Drops everything. The dispatcher can be used again.</summary>
    public void Release()
    {
        ClearAllItem();
        _channels.Clear();
        _rateConfigs.Clear();
        _eventOrder.Clear();
        _removeEvent.Clear();
    }

    private void Add<TAction, TQueue>(TE eventId, TAction? handler)
        where TAction : Delegate where TQueue : IFrameEventQueue, new()
    {
        if (!_channels.TryGetValue(eventId, out var channel))
        {
            channel = new Channel(new TQueue());
            ApplyRateConfig(eventId, channel.Queue);
            _channels.Add(eventId, channel);
            _eventOrder.Add(channel);
        }

        var listeners = channel.Listeners.With(eventId, handler, text => new ListenerException(text));

        // An empty chain takes any signature, but the queue that a null handler has left behind does not.
        if (channel.Queue is not TQueue)
            throw new InvalidCastException($"The deferred calls of {eventId} have another signature than {typeof(TAction)}.");
        channel.Listeners = listeners;
    }

    private void Enqueue<TAction, TArgs>(TE eventId, in TArgs args) where TAction : Delegate
    {
        if (!_channels.TryGetValue(eventId, out var channel) || channel.Listeners.IsEmpty)
            return;

        if (channel.Listeners.As<TAction>() is { } listeners)
            ((FrameEventQueueBase<TAction, TArgs>)channel.Queue).Append(listeners, args);
        else
            GameLog.LogException(CreateEmitException(eventId));
    }

    private void OnRemoved(TE eventId)
    {
        var channel = _channels[eventId];
        channel.Queue.Clear();
        _channels.Remove(eventId);
        _rateConfigs.Remove(eventId);
        _eventOrder.Remove(channel);
    }

    private void ApplyRateConfig(TE eventId, IFrameEventQueue queue)
    {
        if (_rateConfigs.TryGetValue(eventId, out var config))
            queue.Configure(config.MinProcessPerFrame, config.MaxProcessPerFrame, config.MaxDelayFrames);
    }

    private static EmitException CreateEmitException(TE id) =>
        new($"Emit frameEvent message id:\"{EventIdText.Of(id)}\" but listeners have a different signature than the Emiter.");

    /// <summary>Logged for a listener of another signature, before an <see cref="InvalidCastException"/> refuses it.</summary>
    public class ListenerException(string msg) : Exception(msg);

    /// <summary>Logged for an emit whose arguments are not those that the id's listeners take. Nothing is queued.</summary>
    public class EmitException(string msg) : Exception(msg);

    private readonly record struct RateConfig(int MinProcessPerFrame, int MaxProcessPerFrame, int MaxDelayFrames);

    private sealed class Channel(IFrameEventQueue queue)
    {
        public IFrameEventQueue Queue { get; } = queue;

        public ListenerChain Listeners { get; set; }
    }
}
