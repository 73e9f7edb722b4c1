namespace QelLibs;

/// <summary>Something whose attributes, the members of <typeparamref name="T"/>, can be changed.</summary>
public interface IAttributeModifier<T> where T : struct, Enum
{
    void AddModifier(T type, fix64 value);

    void InitBaseValue(T type, CompressedFixedValue value);
}
