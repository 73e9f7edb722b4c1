/*
 * Gives the immediate event bus its typed surface: adding, removing and emitting for signatures of
 * zero to twelve arguments. The methods hold no logic of their own. Each one turns its type
 * parameters into one exact Action type and passes that to the shared listener table, which stores
 * listeners under the id and checks signatures. An emit looks up the delegate for the id and
 * invokes it on the spot, with typed arguments, so value types are not boxed on the way. Add,
 * remove and emit must therefore agree on the number, order and types of the arguments.
 */
namespace QelLibs;

public partial class BaseEventMgr<TE>
{
    /// <summary>
    /// A bare null literal as handler binds to this overload, because the generic ones cannot infer
    /// their types from it.
    /// </summary>
    public void AddListener(TE id, Action? handler) => _listeners.Add(id, handler);

    /// <summary>
    /// The handler's declared type becomes the signature. If the first listener of an id is an
    /// Action of int, a later Action of long for that id is refused with an InvalidCastException.
    /// </summary>
    public void AddListener<T>(TE id, Action<T>? handler) => _listeners.Add(id, handler);

    /// <summary>
    /// Order counts as well as number: an Action of int and string is another signature than one of
    /// string and int.
    /// </summary>
    public void AddListener<T, U>(TE id, Action<T, U>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V>(TE id, Action<T, U, V>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V, X>(TE id, Action<T, U, V, X>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y>(TE id, Action<T, U, V, X, Y>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A>(TE id, Action<T, U, V, X, Y, A>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A, B>(TE id, Action<T, U, V, X, Y, A, B>? handler) => _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A, B, C>(TE id, Action<T, U, V, X, Y, A, B, C>? handler) =>
        _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A, B, C, D>(TE id, Action<T, U, V, X, Y, A, B, C, D>? handler) =>
        _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A, B, C, D, E>(TE id, Action<T, U, V, X, Y, A, B, C, D, E>? handler) =>
        _listeners.Add(id, handler);

    public void AddListener<T, U, V, X, Y, A, B, C, D, E, F>(TE id, Action<T, U, V, X, Y, A, B, C, D, E, F>? handler) =>
        _listeners.Add(id, handler);

    /// <summary>
    /// Twelve is the limit of this class, not of Action, which goes up to sixteen. A longer
    /// signature needs an add, a remove and an emit of the same arity.
    /// </summary>
    public void AddListener<T, U, V, X, Y, A, B, C, D, E, F, G>(TE id, Action<T, U, V, X, Y, A, B, C, D, E, F, G>? handler) =>
        _listeners.Add(id, handler);

    /// <summary>
    /// Pass the delegate that was added, or an equal one. Delegates are equal when method and
    /// target are, so a method group of the same object matches itself, while a lambda written out
    /// a second time is in general another delegate.
    /// </summary>
    public void RemoveListener(TE id, Action? handler) => _listeners.Remove(id, handler);

    /// <summary>
    /// The type arguments must be those used when adding, since they select the Action type that is
    /// handed to the table.
    /// </summary>
    public void RemoveListener<T>(TE id, Action<T>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U>(TE id, Action<T, U>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V>(TE id, Action<T, U, V>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X>(TE id, Action<T, U, V, X>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y>(TE id, Action<T, U, V, X, Y>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A>(TE id, Action<T, U, V, X, Y, A>? handler) => _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B>(TE id, Action<T, U, V, X, Y, A, B>? handler) =>
        _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B, C>(TE id, Action<T, U, V, X, Y, A, B, C>? handler) =>
        _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B, C, D>(TE id, Action<T, U, V, X, Y, A, B, C, D>? handler) =>
        _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B, C, D, E>(TE id, Action<T, U, V, X, Y, A, B, C, D, E>? handler) =>
        _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B, C, D, E, F>(TE id, Action<T, U, V, X, Y, A, B, C, D, E, F>? handler) =>
        _listeners.Remove(id, handler);

    public void RemoveListener<T, U, V, X, Y, A, B, C, D, E, F, G>(TE id, Action<T, U, V, X, Y, A, B, C, D, E, F, G>? handler) =>
        _listeners.Remove(id, handler);

    /// <summary>
    /// When the lookup yields null, the conditional call does nothing and the emit simply returns.
    /// There is no catch here, so an exception that leaves the delegate reaches the emitter.
    /// </summary>
    public void Emit(TE id) => _listeners.Find<Action>(id)?.Invoke();

    /// <summary>
    /// The type argument is inferred from the static type at the call site. Emitting 5 looks for an
    /// Action of int; if the listeners take long, nothing is called, so write 5L or name the type
    /// argument.
    /// </summary>
    public void Emit<T>(TE id, T arg1) => _listeners.Find<Action<T>>(id)?.Invoke(arg1);

    /// <summary>
    /// Two separate values select this overload, whereas a tuple such as (1, 2) is one argument and
    /// goes to the overload above, with a different signature.
    /// </summary>
    public void Emit<T, U>(TE id, T arg1, U arg2) => _listeners.Find<Action<T, U>>(id)?.Invoke(arg1, arg2);

    public void Emit<T, U, V>(TE id, T arg1, U arg2, V arg3) => _listeners.Find<Action<T, U, V>>(id)?.Invoke(arg1, arg2, arg3);

    public void Emit<T, U, V, X>(TE id, T arg1, U arg2, V arg3, X arg4) =>
        _listeners.Find<Action<T, U, V, X>>(id)?.Invoke(arg1, arg2, arg3, arg4);

    public void Emit<T, U, V, X, Y>(TE id, T arg1, U arg2, V arg3, X arg4, Y arg5) =>
        _listeners.Find<Action<T, U, V, X, Y>>(id)?.Invoke(arg1, arg2, arg3, arg4, arg5);

    public void Emit<T, U, V, X, Y, A>(TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6) =>
        _listeners.Find<Action<T, U, V, X, Y, A>>(id)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);

    public void Emit<T, U, V, X, Y, A, B>(TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B>>(id)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7);

    public void Emit<T, U, V, X, Y, A, B, C>(TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7, C arg8) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B, C>>(id)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8);

    public void Emit<T, U, V, X, Y, A, B, C, D>(TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7, C arg8, D arg9) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B, C, D>>(id)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9);

    /// <summary>
    /// From here on the lists are long enough for neighbours of the same type to be swapped
    /// unnoticed by the compiler. Keep the invocation in the order of the parameters.
    /// </summary>
    public void Emit<T, U, V, X, Y, A, B, C, D, E>(
        TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7, C arg8, D arg9, E arg10) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B, C, D, E>>(id)
            ?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10);

    public void Emit<T, U, V, X, Y, A, B, C, D, E, F>(
        TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7, C arg8, D arg9, E arg10, F arg11) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B, C, D, E, F>>(id)
            ?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11);

    /// <summary>
    /// The arguments are evaluated by the caller before the lookup, so their cost is paid even when
    /// the id has no listener.
    /// </summary>
    public void Emit<T, U, V, X, Y, A, B, C, D, E, F, G>(
        TE id, T arg1, U arg2, V arg3, X arg4, Y arg5, A arg6, B arg7, C arg8, D arg9, E arg10, F arg11, G arg12) =>
        _listeners.Find<Action<T, U, V, X, Y, A, B, C, D, E, F, G>>(id)
            ?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12);
}
