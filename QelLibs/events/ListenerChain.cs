namespace QelLibs;

/// <summary>
/// The listeners of one id, in order of addition. A chain never changes, so a running emit or a queued call keeps the listeners
/// it started with. The default value is the empty chain, which takes any signature.
/// </summary>
internal readonly struct ListenerChain
{
    private readonly Delegate? _listeners;

    // What the listeners were added as. It is compared exactly: a cast lets Action<object> pass for Action<string>.
    private readonly Type? _signature;

    private ListenerChain(Delegate? listeners, Type signature) => (_listeners, _signature) = (listeners, signature);

    public bool IsEmpty => _listeners is null;

    public static ListenerChain Of<TAction>(TAction? listeners) where TAction : Delegate => new(listeners, typeof(TAction));

    /// <summary>The listeners as one callable, or null when there are none of this signature.</summary>
    public TAction? As<TAction>() where TAction : Delegate => _signature == typeof(TAction) ? (TAction?)_listeners : null;

    /// <summary>Appends a handler. One of another signature is first logged and then refused.</summary>
    public ListenerChain With<TKey, TAction>(TKey id, TAction? handler, Func<string, Exception> createListenerException)
        where TAction : Delegate
    {
        if (_listeners is null)
            return Of(handler);

        ArgumentNullException.ThrowIfNull(handler);
        if (Matches(handler))
            return Of((TAction)Delegate.Combine(_listeners, handler));

        var (current, added) = (_listeners.GetType().Name, handler.GetType().Name);
        var text = $"AddListener Listener error!event id:{EventIdText.Of(id)},current Type:{current},addListener Type {added}";
        GameLog.LogException(createListenerException(text));
        throw new InvalidCastException(text);
    }

    /// <summary>Takes out the last occurrence of a handler, if there is one.</summary>
    public ListenerChain Without<TAction>(TAction? handler) where TAction : Delegate =>
        handler is not null && Matches(handler) ? Of((TAction?)Delegate.Remove(_listeners, handler)) : this;

    private bool Matches<TAction>(TAction handler) where TAction : Delegate => As<TAction>()?.GetType() == handler.GetType();
}
