namespace QelLibs;

/// <summary>Why a battle's frames do not count for the moment. Any of these makes its numbers unfit for upload.</summary>
[Flags]
public enum BattlePerfSuspendReason : byte
{
    None = 0,
    ApplicationPause = 1,
    ApplicationFocus = 2,
    Network = 4,
    BattlePause = 8,
}
