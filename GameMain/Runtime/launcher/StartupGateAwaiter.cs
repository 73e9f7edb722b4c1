namespace GameMain;

/// <summary>The launcher's retry dialog, for the gameplay to await.</summary>
public static class StartupGateAwaiter
{
    /// <summary>True to retry. Cancelling gives false and then closes the application.</summary>
    public static Task<bool> ShowRetryExitAsync(string detail)
    {
        var answer = new TaskCompletionSource<bool>();
        LaunchScreen.Ask(LaunchScreen.RetryText(detail), confirm: () => answer.TrySetResult(true), cancel: () =>
        {
            answer.TrySetResult(false);
            LaunchScreen.CloseApplication();
        });
        return answer.Task;
    }
}
