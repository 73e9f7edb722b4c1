namespace QelLibs;

/// <summary>
/// The immediate event bus: an emit calls the listeners of its id, in order of addition, before it returns. Listeners added or
/// removed meanwhile count from the next emit. The first listener of an id fixes its signature, of up to twelve arguments.
/// Main thread only.
/// </summary>
public partial class BaseEventMgr<TE> where TE : struct, Enum
{
    private readonly ListenerTable<TE> _listeners = new(text => new ListenerException(text), text => new EmitException(text));

    public void Clear() => _listeners.Clear();

    /// <summary>Logged for a listener of another signature, before an <see cref="InvalidCastException"/> refuses it.</summary>
    public class ListenerException(string msg) : Exception(msg);

    /// <summary>Logged for an emit whose arguments are not those that the id's listeners take. Nothing is called.</summary>
    public class EmitException(string msg) : Exception(msg);
}
