using System.Collections.Concurrent;

namespace Qel.Engine;

/// <summary>
/// Brings continuations back to the main thread, once a frame. A task completed on the main thread needs no such trip:
/// the runtime sees that this context is current and resumes the task's first awaiter inline.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Blocking on the main thread could deadlock it; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    public void RunPosted()
    {
        // Work posted meanwhile waits for the next frame, so that work which posts itself cannot hold this one up.
        for (var left = _posted.Count; left > 0 && _posted.TryDequeue(out var work); left--)
            EngineLog.Guard(static work => work.Callback(work.State), work);
    }
}
