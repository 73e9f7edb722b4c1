using System.Globalization;

namespace QelLibs;

/// <summary>
/// The core library's one way out to a log. It forwards to a replaceable sink and drops messages while none is bound.
/// The generic forms put their one argument in place of <c>{0}</c>; a malformed format throws with or without a sink.
/// </summary>
public static class GameLog
{
    /// <summary>Short texts for whatever battle interface is listening. They never reach the sink.</summary>
    public static event Action<string, int>? BattleUILogHandler;

    public static IGameLog? logger { get; set; }

    /// <summary>Replaces the sink; null unbinds it.</summary>
    public static void Bind(IGameLog? logger) => GameLog.logger = logger;

    public static void Debug(string msg) => logger?.Debug(msg);

    public static void Debug<T>(string msg, T args) => Debug(Format(msg, args));

    public static void Log(string msg) => logger?.Log(msg);

    public static void Log<T>(string msg, T args) => Log(Format(msg, args));

    public static void Info(string msg) => logger?.Info(msg);

    public static void Info<T>(string msg, T args) => Info(Format(msg, args));

    public static void Warning(string msg) => logger?.Warning(msg);

    public static void Warning<T>(string msg, T args) => Warning(Format(msg, args));

    public static void Error(string msg) => logger?.Error(msg);

    public static void Error<T>(string msg, T args) => Error(Format(msg, args));

    public static void Assert(bool condition, string message) => logger?.Assert(condition, message);

    public static void LogException(Exception ex) => logger?.LogException(ex);

    public static void EditorError(string msg) => logger?.EditorError(msg);

    public static string GetDebugSetting() => logger?.GetDebugSetting() ?? "";

    public static void BattleUI(string msg, int isSp = 0) => BattleUILogHandler?.Invoke(msg, isSp);

    public static void BattleUI<T>(string msg, T args) => BattleUI(Format(msg, args));

    private static string Format<T>(string format, T argument) => string.Format(CultureInfo.InvariantCulture, format, argument);
}
