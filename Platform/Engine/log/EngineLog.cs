namespace Qel.Engine;

/// <summary>The engine's console. Usable from any thread, with or without a frame loop.</summary>
public static class EngineLog
{
    /// <summary>Every line, as it was given: it may hold colour tags such as <c>&lt;color=#888888&gt;</c>.</summary>
    public static event Action<LogSeverity, string>? Written;

    public static void Info(string text) => Written?.Invoke(LogSeverity.Info, text);

    public static void Warning(string text) => Written?.Invoke(LogSeverity.Warning, text);

    public static void Error(string text) => Written?.Invoke(LogSeverity.Error, text);

    public static void Exception(Exception exception) => Error(exception.ToString());

    /// <summary>Runs somebody else's code so that its failure is logged and stops nothing else.</summary>
    public static void Guard(Action action) => Guard(static action => action(), action);

    /// <inheritdoc cref="Guard(Action)"/>
    public static void Guard<TState>(Action<TState> action, TState state)
    {
        try
        {
            action(state);
        }
        catch (Exception exception)
        {
            Exception(exception);
        }
    }
}

/// <summary>How serious a line of <see cref="EngineLog"/> is.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
}
