namespace QelLibs;

/// <summary>How a modifier v, given under an attribute id, acts on that id's base attribute.</summary>
public enum AttrModifyKind : byte
{
    /// <summary>Adds v to the base value.</summary>
    BaseValue = 0,

    /// <summary>Adds v to the increase zone.</summary>
    IncreaseValue = 1,

    /// <summary>Marks a cooldown reduction: a plain product that each modifier multiplies by 1 - v.</summary>
    MoreCdrValue = 2,

    /// <summary>Multiplies the multiply zone by 1 + v.</summary>
    MoreValue = 3,

    /// <summary>Changes nothing, but makes the list store the base attribute.</summary>
    Overwrite = 4,

    /// <summary>Acts as <see cref="BaseValue"/> does.</summary>
    BaseIncreaseValue = 5,
}
