namespace QelLibs;

/// <summary>What a hit deals while debugging: normal damage, exactly 1, or an instant kill.</summary>
public enum DEBUG_DAMAGE_TYPE
{
    正常 = 0,
    造成伤害1 = 1,
    秒杀 = 2,
}
