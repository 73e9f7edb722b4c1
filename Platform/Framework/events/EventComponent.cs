using System.Collections.Concurrent;
using Qel.Engine;

namespace Qel.Framework;

/// <summary>
/// Delivers events once a frame, in the order raised, to their handlers in the order subscribed. An event never arrives
/// inside the call that raised it, so whoever starts an operation has time to note its id before the outcome is told.
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    private readonly ConcurrentQueue<IEvent> _raised = new();
    private readonly Dictionary<int, Subscription[]> _subscriptions = [];

    /// <summary>Subscribes under the conventional id of <typeparamref name="T"/>.</summary>
    public void Subscribe<T>(Action<T> handler) where T : IEvent => Subscribe(typeof(T).GetHashCode(), handler);

    /// <summary>A handler that is already subscribed under the id stays subscribed once.</summary>
    public void Subscribe<T>(int id, Action<T> handler) where T : IEvent
    {
        var others = _subscriptions.GetValueOrDefault(id, []);
        if (!others.Any(other => other.Handler.Equals(handler)))
            _subscriptions[id] = [.. others, new Subscription(handler, Deliver)];

        void Deliver(IEvent raised)
        {
            if (raised is T typed)
                handler(typed);
        }
    }

    public void Unsubscribe<T>(Action<T> handler) where T : IEvent => Unsubscribe(typeof(T).GetHashCode(), handler);

    /// <summary>Takes effect at once, even for an event that is being delivered.</summary>
    public void Unsubscribe<T>(int id, Action<T> handler) where T : IEvent =>
        _subscriptions[id] = [.. _subscriptions.GetValueOrDefault(id, []).Where(other => !other.Handler.Equals(handler))];

    /// <summary>Queues the event for the next update. Any thread may raise.</summary>
    public void Raise(IEvent raised) => _raised.Enqueue(raised);

    protected override void OnUpdate()
    {
        // What the handlers raise waits for the next frame, so that a frame always ends.
        for (var left = _raised.Count; left > 0 && _raised.TryDequeue(out var raised); left--)
        {
            Deliver(raised);
            if (raised is IPooledRecord record)
                ReferencePool.Return(record);
        }
    }

    protected override void OnShutdown() => _subscriptions.Clear();

    private void Deliver(IEvent raised)
    {
        var id = raised.Id;
        foreach (var subscription in _subscriptions.GetValueOrDefault(id, []))
        {
            if (_subscriptions.GetValueOrDefault(id, []).Contains(subscription))
                EngineLog.Guard(subscription.Deliver, raised);
        }
    }

    private sealed record Subscription(Delegate Handler, Action<IEvent> Deliver);
}
