namespace QelLibs;

/// <summary>The sink behind <see cref="GameLog"/>. Filtering and output channels are its business.</summary>
public interface IGameLog
{
    void Debug(string message);

    void Log(string message);

    void Info(string message);

    void Error(string message);

    void Warning(string message);

    /// <summary>Receives every assertion, also those that hold.</summary>
    void Assert(bool condition, string message);

    void LogException(Exception ex);

    void EditorError(string message);

    /// <summary>The whole text of the debug configuration, or an empty text.</summary>
    string GetDebugSetting();
}
