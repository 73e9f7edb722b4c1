namespace QelLibs;

/// <summary>The power of ten thousand that scales a <see cref="CompressedFixedValue"/>.</summary>
public enum CompressedLevel : byte
{
    None,
    Lv1,
    Lv2,
    Lv3,
    Lv4,
    Lv5,
    Lv6,
    Lv7,
    Lv8,
    Lv9,
    Lv10,
    Lv11,
    Max,
}
