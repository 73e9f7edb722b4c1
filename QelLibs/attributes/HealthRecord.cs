namespace QelLibs;

/// <summary>What a health bar shows.</summary>
public readonly record struct HealthRecord(
    CompressedFixedValue currentHealth,
    CompressedFixedValue maxHealth,
    fix64 valuePercent,
    int remainHealthBarCount = 0);
