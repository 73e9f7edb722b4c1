using Qel.Framework;

namespace GameMain;

/// <summary>Travels as a request's user data, so that the request's event brings back the task to complete.</summary>
public sealed class AwaitDataWrap<T> : IPooledRecord
{
    /// <summary>The caller's own user data.</summary>
    public object? UserData { get; private set; }

    public TaskCompletionSource<T>? Source { get; private set; }

    public static AwaitDataWrap<T> Create(object? userData, TaskCompletionSource<T> source)
    {
        var wrap = ReferencePool.Take<AwaitDataWrap<T>>();
        (wrap.UserData, wrap.Source) = (userData, source);
        return wrap;
    }

    public void Clear() => (UserData, Source) = (null, null);
}
