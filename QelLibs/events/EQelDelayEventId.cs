namespace QelLibs;

/// <summary>The ids of <see cref="Core.Delay"/>. Names and values are a contract with the gameplay assemblies.</summary>
public enum EQelDelayEventId
{
    None = 0,
    UIShowGuideEquipment = 1,
    SyncFrameTest = 2,
    DelayUpdateCombatPowerRecord = 3,
}
