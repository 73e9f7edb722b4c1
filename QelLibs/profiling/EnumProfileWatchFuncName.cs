namespace QelLibs;

/// <summary>The battle modules that can be timed. <see cref="Max"/> is their count.</summary>
public enum EnumProfileWatchFuncName
{
    LogicTick = 0,
    BattleSystems = 1,
    BuffSystems = 2,
    SkillEffectSystems = 3,
    Max = 4,
}
