namespace Qel.Engine;

/// <summary>The pending waits behind <see cref="Wait"/>. Those due in one frame resume in the order they began.</summary>
internal sealed class WaitList(FrameClock time)
{
    // Game time is a sum of frame times; without this slack, rounding would now and then cost a delay a whole frame.
    private const double SlackSeconds = 1e-7;

    private readonly Queue<Delay> _delays = new();
    private readonly Queue<TaskCompletionSource> _endOfFrame = new();
    private readonly List<Delay> _due = [];

    public Task AddDelay(double seconds, CancellationToken cancellation)
    {
        var source = new TaskCompletionSource();
        var registration = cancellation.Register(() => source.TrySetCanceled(cancellation));
        _delays.Enqueue(new Delay(source, time.FrameCount + 1, time.Seconds + seconds - SlackSeconds, registration));
        return source.Task;
    }

    public Task AddEndOfFrame()
    {
        var source = new TaskCompletionSource();
        _endOfFrame.Enqueue(source);
        return source.Task;
    }

    public void ResumeInUpdate()
    {
        for (var left = _delays.Count; left > 0; left--)
        {
            var delay = _delays.Dequeue();
            if (time.FrameCount >= delay.Frame && time.Seconds >= delay.Seconds)
                _due.Add(delay);
            else if (!delay.Source.Task.IsCanceled)
                _delays.Enqueue(delay);
        }

        foreach (var delay in _due)
        {
            delay.Registration.Dispose();
            delay.Source.TrySetResult();
        }

        _due.Clear();
    }

    public void ResumeAtEndOfFrame()
    {
        for (var left = _endOfFrame.Count; left > 0; left--)
            _endOfFrame.Dequeue().SetResult();
    }

    private readonly record struct Delay(
        TaskCompletionSource Source, int Frame, double Seconds, CancellationTokenRegistration Registration);
}
