using Qel.Framework;

namespace GameMain;

/// <summary>
/// Tasks that wait for an event with their key. A key is forgotten before its task completes, because the awaiter resumes at
/// once and may ask for the same key again.
/// </summary>
internal sealed class PendingTasks<TKey, TResult> where TKey : notnull
{
    private readonly Dictionary<TKey, TaskCompletionSource<TResult>> _sources = [];

    /// <exception cref="ArgumentException">The key is pending already.</exception>
    public Task<TResult> Add(TKey key)
    {
        var source = new TaskCompletionSource<TResult>();
        _sources.Add(key, source);
        return source.Task;
    }

    public void Complete(TKey key, TResult result)
    {
        if (_sources.Remove(key, out var source))
            source.SetResult(result);
    }

    public void Fail(TKey key, string errorMessage)
    {
        if (_sources.Remove(key, out var source))
            source.SetException(new FrameworkException(errorMessage));
    }
}
