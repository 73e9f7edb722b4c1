namespace QelLibs;

/// <summary>
/// The listener chains of an immediate event manager. The owner supplies the exceptions to log, and says whether a removal of
/// a real handler also forgets a key whose chain is empty.
/// </summary>
internal sealed class ListenerTable<TKey>(
    Func<string, Exception> createListenerException,
    Func<string, Exception> createEmitException,
    bool removalForgetsEmptyChain = false) where TKey : notnull
{
    private readonly Dictionary<TKey, ListenerChain> _chains = [];

    public void Add<TAction>(TKey key, TAction? handler) where TAction : Delegate =>
        _chains[key] = _chains.GetValueOrDefault(key).With(key, handler, createListenerException);

    public void Remove<TAction>(TKey key, TAction? handler) where TAction : Delegate
    {
        if (!_chains.TryGetValue(key, out var chain) || (chain.IsEmpty && (handler is null || !removalForgetsEmptyChain)))
            return;

        chain = chain.Without(handler);
        if (chain.IsEmpty)
            _chains.Remove(key);
        else
            _chains[key] = chain;
    }

    /// <summary>What an emit of this signature has to call. A registered key without such listeners is logged.</summary>
    public TAction? Find<TAction>(TKey key) where TAction : Delegate
    {
        if (!_chains.TryGetValue(key, out var chain))
            return null;

        var listeners = chain.As<TAction>();
        if (listeners is null)
            LogMismatch(key);
        return listeners;
    }

    public void Clear() => _chains.Clear();

    private void LogMismatch(TKey key) => GameLog.LogException(
        createEmitException($"Emit message \"{EventIdText.Of(key)}\" but listeners have a different signature than the Emiter."));
}
