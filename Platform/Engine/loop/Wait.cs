namespace Qel.Engine;

/// <summary>Things to await on the frame loop. Main thread only. Cancelling ends a wait at once.</summary>
public static class Wait
{
    /// <summary>Resumes in the next frame, before its components update.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => Delay(0, cancellation);

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static Task EndOfFrame() => FrameLoop.Current.Waits.AddEndOfFrame();

    /// <summary>Resumes in the first later frame by which that much game time has passed.</summary>
    public static Task Delay(long milliseconds, CancellationToken cancellation = default) =>
        FrameLoop.Current.Waits.AddDelay(milliseconds / 1000.0, cancellation);

    /// <summary>Tests the condition now and then once a frame.</summary>
    public static async Task Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        while (!condition())
            await NextFrame(cancellation);
    }

    /// <summary>Lets a task run on unawaited. Its failure, unless it is a cancellation, goes to the console.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception);
        }
    }
}
