/*
 * Stores each message as a pair of operation name and text, in order of arrival, so that tests can
 * compare whole logs.
 */
namespace QelLibs.Tests;

/// <summary>Binds itself as the sink of <see cref="GameLog"/> until disposed, and keeps what it is given.</summary>
public sealed class RecordingLog : IGameLog, IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier sink, or null,
    /// before Bind replaces it. Nested recorders must therefore be disposed in reverse order.
    /// </summary>
    private readonly IGameLog? _outer = GameLog.logger;

    public RecordingLog() => GameLog.Bind(this);

    public List<(string Level, string Text)> Lines { get; } = [];

    public void Debug(string message) => Lines.Add((nameof(Debug), message));

    public void Log(string message) => Lines.Add((nameof(Log), message));

    public void Info(string message) => Lines.Add((nameof(Info), message));

    public void Error(string message) => Lines.Add((nameof(Error), message));

    public void Warning(string message) => Lines.Add((nameof(Warning), message));

    /// <summary>
    /// The condition is folded into the text, as in "True: holds".
    /// </summary>
    public void Assert(bool condition, string message) => Lines.Add((nameof(Assert), $"{condition}: {message}"));

    public void LogException(Exception ex) => Lines.Add((nameof(LogException), ex.Message));

    public void EditorError(string message) => Lines.Add((nameof(EditorError), message));

    public string GetDebugSetting() => "";

    public void Dispose() => GameLog.Bind(_outer);
}
