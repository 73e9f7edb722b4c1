namespace Qel.Framework;

/// <summary>How grave a message of <see cref="Log"/> is.</summary>
public enum FrameworkLogLevel : byte
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}
