using Qel.Framework;

namespace GameMain;

/// <summary>The awaited web requests, or the awaited downloads, and the pooled results that they have handed out.</summary>
internal sealed class PendingTransfers<TResult> where TResult : IPooledRecord
{
    private readonly HashSet<int> _serialIds = [];
    private readonly List<TResult> _handedOut = [];

    /// <param name="start">Starts the transfer with the given user data and returns its serial id.</param>
    public Task<TResult> Add(object? userData, Func<object, int> start)
    {
        var source = new TaskCompletionSource<TResult>();
        _serialIds.Add(start(AwaitDataWrap<TResult>.Create(userData, source)));
        return source.Task;
    }

    /// <param name="createResult">Makes the result from the caller's own user data.</param>
    public void Complete(int serialId, object? eventUserData, Func<object?, TResult> createResult)
    {
        if (!_serialIds.Contains(serialId))
            return;

        if (eventUserData is AwaitDataWrap<TResult> wrap)
        {
            var result = createResult(wrap.UserData);
            _handedOut.Add(result);
            wrap.Source?.TrySetResult(result);
            ReferencePool.Return(wrap);
        }

        // The awaiter has resumed inside the call above. Results stay filled for as long as any transfer is pending.
        _serialIds.Remove(serialId);
        if (_serialIds.Count > 0)
            return;

        foreach (var result in _handedOut)
            ReferencePool.Return(result);
        _handedOut.Clear();
    }
}
