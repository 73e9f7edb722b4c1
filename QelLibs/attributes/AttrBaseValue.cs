namespace QelLibs;

/// <summary>An attribute's default and bounds. Two bounds of zero mean that it is not clamped.</summary>
public readonly struct AttrBaseValue(fix64 defaultValue, fix64 minValue = default, fix64 maxValue = default)
{
    public readonly fix64 defaultValue = defaultValue;
    public readonly fix64 maxValue = maxValue;
    public readonly fix64 minValue = minValue;
}
