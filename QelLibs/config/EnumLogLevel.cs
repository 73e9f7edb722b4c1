namespace QelLibs;

/// <summary>The levels by which the log sink filters.</summary>
public enum EnumLogLevel
{
    None = 0,
    Debug = 1,
    Log = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
}
