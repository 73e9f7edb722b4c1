using Qel.Engine;

namespace Qel.Framework;

/// <summary>The framework's log. No level stops the caller, not even <see cref="Fatal"/>.</summary>
public static class Log
{
    /// <summary>Where the messages go. Without a helper they go straight to the engine's console.</summary>
    public static ILogHelper? Helper { get; set; }

    public static void Debug(object? message) => Write(FrameworkLogLevel.Debug, message);

    public static void Info(object? message) => Write(FrameworkLogLevel.Info, message);

    public static void Warning(object? message) => Write(FrameworkLogLevel.Warning, message);

    public static void Error(object? message) => Write(FrameworkLogLevel.Error, message);

    public static void Fatal(object? message) => Write(FrameworkLogLevel.Fatal, message);

    /// <summary>Reports a false condition at fatal level, with the stack trace, and goes on.</summary>
    public static void Assert(bool condition, string? message)
    {
        if (!condition)
            Fatal($"Assert Failed{message}\n{Environment.StackTrace}");
    }

    private static void Write(FrameworkLogLevel level, object? message)
    {
        if (Helper is { } helper)
            helper.Log(level, message);
        else if (level >= FrameworkLogLevel.Error)
            EngineLog.Error($"{message}");
        else if (level == FrameworkLogLevel.Warning)
            EngineLog.Warning($"{message}");
        else
            EngineLog.Info($"{message}");
    }
}
