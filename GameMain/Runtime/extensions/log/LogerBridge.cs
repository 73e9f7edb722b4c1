using Qel.Engine;
using QelLibs;
using FrameworkLog = Qel.Framework.Log;

namespace GameMain;

/// <summary>The sink of <see cref="GameLog"/>: it takes the core library's lines to the framework's log.</summary>
/// <remarks>
/// The two pairs of gates face opposite ways, and the gameplay's choice of levels relies on that: with the switch at
/// its shipped value, debug and plain lines pass, while information and warnings do not.
/// </remarks>
public sealed class LogerBridge : Singleton<LogerBridge>, IGameLog
{
    public void Debug(string message)
    {
        if (DebugConst.LogLevel >= EnumLogLevel.Debug)
            FrameworkLog.Debug(message);
    }

    public void Log(string message)
    {
        if (DebugConst.LogLevel >= EnumLogLevel.Log)
            FrameworkLog.Info(message);
    }

    public void Info(string message)
    {
        if (DebugConst.LogLevel <= EnumLogLevel.Info)
            FrameworkLog.Info(message);
    }

    public void Warning(string message)
    {
        if (DebugConst.LogLevel <= EnumLogLevel.Warning)
            FrameworkLog.Warning(message);
    }

    public void Error(string message) => FrameworkLog.Error(message);

    public void Assert(bool condition, string message) => FrameworkLog.Assert(condition, message);

    public void LogException(Exception ex) => FrameworkLog.Error(ex);

    /// <summary>A player's client has no editor to tell.</summary>
    public void EditorError(string message) { }

    public string GetDebugSetting()
    {
        var path = Path.Combine(Application.Settings.DataFolder, "DebugConfig.json");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }
}
