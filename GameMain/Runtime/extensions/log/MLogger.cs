using Qel.Engine;
using QelLibs;

namespace GameMain;

/// <summary>The last stop of every log line before the engine's console.</summary>
public sealed class MLogger : Singleton<MLogger>
{
    /// <summary>Kept for callers; the logger does not read it.</summary>
    public bool UseSystemColor = true;

    private readonly LogLevel _filterLevel = LogLevel.INFO;
    private readonly OutputType _outputType = OutputType.EDITOR;

    /// <summary>How serious a line is. Assertions are not shown.</summary>
    public enum LogLevel
    {
        INFO = 0,
        Successd = 1,
        ASSERT = 2,
        WARNING = 3,
        ERROR = 4,
        EXCEPTION = 5,
    }

    /// <summary>Where the lines go: nowhere, or, for every other value, to the console.</summary>
    public enum OutputType
    {
        NONE = 0,
        EDITOR = 1,
        GUI = 2,
        FILE = 4,
    }

    public static void LogInfo(string text) => Instance.Log(LogLevel.INFO, text);

    public static void LogWarning(string text) => Instance.Log(LogLevel.WARNING, text);

    public static void LogError(string text) => Instance.Log(LogLevel.ERROR, text);

    public static void LogException(string text) => Instance.Log(LogLevel.EXCEPTION, text);

    public void Log(LogLevel level, string text)
    {
        if (_outputType == OutputType.NONE || level < _filterLevel)
            return;

        if (level is LogLevel.INFO or LogLevel.Successd)
            EngineLog.Info(text);
        else if (level is LogLevel.WARNING)
            EngineLog.Warning(text);
        else if (level is LogLevel.ERROR or LogLevel.EXCEPTION)
            EngineLog.Error(text);
    }
}
