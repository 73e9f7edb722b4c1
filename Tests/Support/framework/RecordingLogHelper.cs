using Qel.Framework;

namespace Qel.Testing;

/// <summary>Takes the framework's log in place of the console, and keeps each message with its level.</summary>
public sealed class RecordingLogHelper : ILogHelper
{
    public List<(FrameworkLogLevel, string?)> Lines { get; } = [];

    public void Log(FrameworkLogLevel level, object? message) => Lines.Add((level, message?.ToString()));
}
