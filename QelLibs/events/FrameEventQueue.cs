/*
 * Packs the arguments of a deferred call into one value and spreads them out again when the call
 * is made, with one sealed class per argument count from zero to eight. Enqueue passes the
 * callback and the packed value to the base's Append; a later pass of the base dequeues the entry
 * and hands both to Invoke. Entries and pacing live in the base, so these classes hold no state.
 */
namespace QelLibs;

/// <summary>Deferred calls with no arguments.</summary>
public sealed class FrameEventQueue : FrameEventQueueBase<Action, ValueTuple>
{
    /// <summary>
    /// A null callback is queued too. It uses up one place in a pass's budget, but Invoke is not
    /// reached for it.
    /// </summary>
    public void Enqueue(Action? callback) => Append(callback, default);

    private protected override void Invoke(Action callback, in ValueTuple args) => callback();
}

/// <summary>Deferred calls with one argument.</summary>
public sealed class FrameEventQueue<T> : FrameEventQueueBase<Action<T>, T>
{
    public void Enqueue(Action<T>? callback, T arg1) => Append(callback, arg1);

    /// <summary>
    /// The argument is stored bare, since C# has no literal for a one-element tuple. If T is itself
    /// a tuple, it reaches the callback unsplit.
    /// </summary>
    private protected override void Invoke(Action<T> callback, in T args) => callback(args);
}

/// <summary>Deferred calls with two arguments.</summary>
public sealed class FrameEventQueue<T, U> : FrameEventQueueBase<Action<T, U>, (T, U)>
{
    /// <summary>
    /// Arguments are copied now, but an object is copied only as a reference, so changes made to it
    /// before the pass are visible to the callback.
    /// </summary>
    public void Enqueue(Action<T, U>? callback, T arg1, U arg2) => Append(callback, (arg1, arg2));

    /// <summary>
    /// The items must be read in the order Enqueue wrote them. With T and U both int, a swap would
    /// still compile and turn (1, 2) into 2, 1.
    /// </summary>
    private protected override void Invoke(Action<T, U> callback, in (T, U) args) => callback(args.Item1, args.Item2);
}

/// <summary>Deferred calls with three arguments.</summary>
public sealed class FrameEventQueue<T, U, V> : FrameEventQueueBase<Action<T, U, V>, (T, U, V)>
{
    public void Enqueue(Action<T, U, V>? callback, T arg1, U arg2, V arg3) => Append(callback, (arg1, arg2, arg3));

    private protected override void Invoke(Action<T, U, V> callback, in (T, U, V) args) =>
        callback(args.Item1, args.Item2, args.Item3);
}

/// <summary>Deferred calls with four arguments.</summary>
public sealed class FrameEventQueue<T, U, V, X> : FrameEventQueueBase<Action<T, U, V, X>, (T, U, V, X)>
{
    public void Enqueue(Action<T, U, V, X>? callback, T arg1, U arg2, V arg3, X arg4) =>
        Append(callback, (arg1, arg2, arg3, arg4));

    private protected override void Invoke(Action<T, U, V, X> callback, in (T, U, V, X) args) =>
        callback(args.Item1, args.Item2, args.Item3, args.Item4);
}

/// <summary>Deferred calls with five arguments.</summary>
public sealed class FrameEventQueue<T, U, V, X, Y> : FrameEventQueueBase<Action<T, U, V, X, Y>, (T, U, V, X, Y)>
{
    public void Enqueue(Action<T, U, V, X, Y>? callback, T arg1, U arg2, V arg3, X arg4, Y arg5) =>
        Append(callback, (arg1, arg2, arg3, arg4, arg5));

    /// <summary>
    /// The entry has already left the queue here, so a callback that throws loses this call and
    /// ends the pass, while later entries stay queued.
    /// </summary>
    private protected override void Invoke(Action<T, U, V, X, Y> callback, in (T, U, V, X, Y) args) =>
        callback(args.Item1, args.Item2, args.Item3, args.Item4, args.Item5);
}

/// <summary>Deferred calls with six arguments.</summary>
public sealed class FrameEventQueue<T, U, V, X, Y, Z> : FrameEventQueueBase<Action<T, U, V, X, Y, Z>, (T, U, V, X, Y, Z)>
{
    public void Enqueue(Action<T, U, V, X, Y, Z>? callback, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6) =>
        Append(callback, (arg1, arg2, arg3, arg4, arg5, arg6));

    private protected override void Invoke(Action<T, U, V, X, Y, Z> callback, in (T, U, V, X, Y, Z) args) =>
        callback(args.Item1, args.Item2, args.Item3, args.Item4, args.Item5, args.Item6);
}

/// <summary>Deferred calls with seven arguments.</summary>
public sealed class FrameEventQueue<T, U, V, X, Y, Z, A> : FrameEventQueueBase<Action<T, U, V, X, Y, Z, A>, (T, U, V, X, Y, Z, A)>
{
    public void Enqueue(Action<T, U, V, X, Y, Z, A>? callback, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6, A arg7) =>
        Append(callback, (arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    private protected override void Invoke(Action<T, U, V, X, Y, Z, A> callback, in (T, U, V, X, Y, Z, A) args) =>
        callback(args.Item1, args.Item2, args.Item3, args.Item4, args.Item5, args.Item6, args.Item7);
}

/// <summary>Deferred calls with eight arguments.</summary>
public sealed class FrameEventQueue<T, U, V, X, Y, Z, A, B>
    : FrameEventQueueBase<Action<T, U, V, X, Y, Z, A, B>, (T, U, V, X, Y, Z, A, B)>
{
    public void Enqueue(
        Action<T, U, V, X, Y, Z, A, B>? callback, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6, A arg7, B arg8) =>
        Append(callback, (arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    /// <summary>
    /// Item8 is compiler shorthand for Rest.Item1, because a tuple of eight nests its last element.
    /// </summary>
    private protected override void Invoke(Action<T, U, V, X, Y, Z, A, B> callback, in (T, U, V, X, Y, Z, A, B) args) =>
        callback(args.Item1, args.Item2, args.Item3, args.Item4, args.Item5, args.Item6, args.Item7, args.Item8);
}
