using Google.Protobuf;

namespace QelLibs;

/// <summary>
/// Hands decoded network messages to the listeners of their class, at once and in order of addition. Listeners added or removed
/// meanwhile count from the next emit. Main thread only.
/// </summary>
public sealed class NetEventMgr
{
    // Any real handler counts as a removal here, so it also takes away the entry that an empty handler has left behind.
    private readonly ListenerTable<Type> _listeners = new(
        text => new ListenerException($"NetEventMgr {text}"), text => new EmitException(text), removalForgetsEmptyChain: true);

    public void AddListener<T>(Action<T>? handler) where T : IMessage, new() => _listeners.Add(typeof(T), handler);

    public void RemoveListener<T>(Action<T>? handler) where T : IMessage, new() => _listeners.Remove(typeof(T), handler);

    /// <summary>Calls the listeners of the message's own class, which <typeparamref name="T"/> has to name.</summary>
    public void Emit<T>(IMessage msg) where T : IMessage => _listeners.Find<Action<T>>(msg.GetType())?.Invoke((T)msg);

    /// <summary>Logged for a listener of another signature, before an <see cref="InvalidCastException"/> refuses it.</summary>
    public class ListenerException(string msg) : Exception(msg);

    /// <summary>Logged for a message that is emitted as something other than its own class. Nothing is called.</summary>
    public class EmitException(string msg) : Exception(msg);
}
