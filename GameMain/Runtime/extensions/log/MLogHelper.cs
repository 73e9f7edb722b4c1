/*
 * Turns each message object into text and sends it to the MLogger call for its level.
 */
using Qel.Framework;

namespace GameMain;

/// <summary>Takes the framework's log to <see cref="MLogger"/>. A null message is an empty line.</summary>
public sealed class MLogHelper : ILogHelper
{
    public void Log(FrameworkLogLevel level, object? message)
    {
        var text = message?.ToString() ?? "";
        switch (level)
        {
            // MLogger has no debug call, so a debug line goes out as info, told apart only by its
            // grey tag.
            case FrameworkLogLevel.Debug: MLogger.LogInfo($"<color=#888888>{text}</color>"); break;
            case FrameworkLogLevel.Info: MLogger.LogInfo(text); break;
            case FrameworkLogLevel.Warning: MLogger.LogWarning(text); break;
            case FrameworkLogLevel.Error: MLogger.LogError(text); break;
            case FrameworkLogLevel.Fatal: MLogger.LogException(text); break;
            default: throw new FrameworkException(text);
        }
    }
}
