/*
 * Maps typed adds and emits of zero to eight arguments onto two generic helpers of the class. An
 * add names the delegate type and the queue class for its signature; an emit packs its arguments
 * into one value and hands it to Enqueue with the same delegate type. No delegate is invoked in
 * these methods. The type parameters must stand in the same order in the delegate, the queue and
 * the packed value.
 */
namespace QelLibs;

public partial class FrameEvent<TE>
{
    /// <summary>
    /// The queue class is chosen here, at compile time, by the arity of the handler, so a new arity
    /// needs its own queue class.
    /// </summary>
    public void AddListener(TE eventId, Action? handler) => Add<Action, FrameEventQueue>(eventId, handler);

    public void AddListener<T>(TE eventId, Action<T>? handler) => Add<Action<T>, FrameEventQueue<T>>(eventId, handler);

    public void AddListener<T, U>(TE eventId, Action<T, U>? handler) =>
        Add<Action<T, U>, FrameEventQueue<T, U>>(eventId, handler);

    public void AddListener<T, U, V>(TE eventId, Action<T, U, V>? handler) =>
        Add<Action<T, U, V>, FrameEventQueue<T, U, V>>(eventId, handler);

    public void AddListener<T, U, V, X>(TE eventId, Action<T, U, V, X>? handler) =>
        Add<Action<T, U, V, X>, FrameEventQueue<T, U, V, X>>(eventId, handler);

    public void AddListener<T, U, V, X, Y>(TE eventId, Action<T, U, V, X, Y>? handler) =>
        Add<Action<T, U, V, X, Y>, FrameEventQueue<T, U, V, X, Y>>(eventId, handler);

    public void AddListener<T, U, V, X, Y, Z>(TE eventId, Action<T, U, V, X, Y, Z>? handler) =>
        Add<Action<T, U, V, X, Y, Z>, FrameEventQueue<T, U, V, X, Y, Z>>(eventId, handler);

    public void AddListener<T, U, V, X, Y, Z, A>(TE eventId, Action<T, U, V, X, Y, Z, A>? handler) =>
        Add<Action<T, U, V, X, Y, Z, A>, FrameEventQueue<T, U, V, X, Y, Z, A>>(eventId, handler);

    /// <summary>
    /// Eight is the limit here, so an event with nine arguments has to group some of them in a type
    /// of its own.
    /// </summary>
    public void AddListener<T, U, V, X, Y, Z, A, B>(TE eventId, Action<T, U, V, X, Y, Z, A, B>? handler) =>
        Add<Action<T, U, V, X, Y, Z, A, B>, FrameEventQueue<T, U, V, X, Y, Z, A, B>>(eventId, handler);

    /// <summary>
    /// Enqueue needs an argument value even when there is none to carry; the empty ValueTuple fills
    /// that place.
    /// </summary>
    public void Emit(TE eventId) => Enqueue<Action, ValueTuple>(eventId, default);

    /// <summary>
    /// A single argument travels as itself, not in a tuple. Emitting the pair (1, 2) and emitting 1
    /// and 2 thus pack the same tuple type, and only the delegate type tells the two signatures
    /// apart.
    /// </summary>
    public void Emit<T>(TE eventId, T arg1) => Enqueue<Action<T>, T>(eventId, arg1);

    /// <summary>
    /// Packing copies a struct as it is now, but keeps only the reference to an object, whose later
    /// changes stay visible through it.
    /// </summary>
    public void Emit<T, U>(TE eventId, T arg1, U arg2) => Enqueue<Action<T, U>, (T, U)>(eventId, (arg1, arg2));

    public void Emit<T, U, V>(TE eventId, T arg1, U arg2, V arg3) =>
        Enqueue<Action<T, U, V>, (T, U, V)>(eventId, (arg1, arg2, arg3));

    public void Emit<T, U, V, X>(TE eventId, T arg1, U arg2, V arg3, X arg4) =>
        Enqueue<Action<T, U, V, X>, (T, U, V, X)>(eventId, (arg1, arg2, arg3, arg4));

    public void Emit<T, U, V, X, Y>(TE eventId, T arg1, U arg2, V arg3, X arg4, Y arg5) =>
        Enqueue<Action<T, U, V, X, Y>, (T, U, V, X, Y)>(eventId, (arg1, arg2, arg3, arg4, arg5));

    public void Emit<T, U, V, X, Y, Z>(TE eventId, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6) =>
        Enqueue<Action<T, U, V, X, Y, Z>, (T, U, V, X, Y, Z)>(eventId, (arg1, arg2, arg3, arg4, arg5, arg6));

    public void Emit<T, U, V, X, Y, Z, A>(TE eventId, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6, A arg7) =>
        Enqueue<Action<T, U, V, X, Y, Z, A>, (T, U, V, X, Y, Z, A)>(eventId, (arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    /// <summary>
    /// The language stores an eighth tuple element in a nested ValueTuple, so code that spells out
    /// the type must nest it too; the tuple syntax used here does so by itself.
    /// </summary>
    public void Emit<T, U, V, X, Y, Z, A, B>(TE eventId, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6, A arg7, B arg8) =>
        Enqueue<Action<T, U, V, X, Y, Z, A, B>, (T, U, V, X, Y, Z, A, B)>(
            eventId, (arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));
}
