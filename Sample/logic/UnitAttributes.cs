using QelLibs;

namespace Sample;

/// <summary>What can be said of a unit in numbers.</summary>
internal enum UnitAttribute
{
    /// <summary>Cells a second.</summary>
    Speed,

    /// <summary>Raises <see cref="Speed"/> by a fraction of itself.</summary>
    Haste,

    /// <summary>The beacon's light that the unit holds, from 0 to 1.</summary>
    Glow,
}

/// <summary>A unit's attributes, with their defaults and bounds.</summary>
internal sealed class UnitAttributes : AttributeList<UnitAttribute>
{
    static UnitAttributes()
    {
        BeginInitialization();
        Register(UnitAttribute.Speed, UnitAttribute.Speed, AttrModifyKind.BaseValue, new(3, minValue: 1, maxValue: 9));
        Register(UnitAttribute.Haste, UnitAttribute.Speed, AttrModifyKind.IncreaseValue, default);
        Register(UnitAttribute.Glow, UnitAttribute.Glow, AttrModifyKind.BaseValue, new(0, minValue: 0, maxValue: 1));
        CompleteInitialization();
    }

    private static void Register(UnitAttribute id, UnitAttribute actsOn, AttrModifyKind kind, AttrBaseValue value)
    {
        RegDefaultValue((int)id, value);
        baseType[(int)id] = (int)actsOn;
        SetInitialAttribute((int)id, kind);
    }
}
