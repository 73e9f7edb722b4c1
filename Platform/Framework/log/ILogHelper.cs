namespace Qel.Framework;

/// <summary>Receives every message of the framework's log.</summary>
public interface ILogHelper
{
    void Log(FrameworkLogLevel level, object? message);
}
