namespace QelLibs;

/// <summary>What an attribute contributes beyond its default: two amounts to add, and a factor.</summary>
public readonly record struct ModifyValue(CompressedFixedValue baseValue, fix64 increaseValue, fix64 multiplyValue);
