namespace QelLibs;

/// <summary>An attribute's id and what is stored for it.</summary>
public struct AttributeEntry<TValue>
{
    public int flag;
    public TValue value;
}
