namespace QelLibs;

/// <summary>Up to 32 flags addressed by masks, usually the members of the flag enumeration <typeparamref name="T"/>.</summary>
public class FlagBit<T> where T : Enum
{
    public int flag;

    public FlagBit() { }

    public FlagBit(int type) => flag = type;

    public int GetFlag() => flag;

    public void SetFlag(int bit) => flag |= bit;

    public void SetFlag(params ReadOnlySpan<int> types) => SetFlag(Combine(types));

    public void Clear(int bit) => flag &= ~bit;

    public void ClearAll() => flag = 0;

    /// <summary>Whether any bit of the mask is set.</summary>
    public bool HasFlag(int bit) => (flag & bit) != 0;

    public bool HasFlag(params ReadOnlySpan<int> types) => HasFlag(Combine(types));

    /// <summary>Whether every bit of the mask is set.</summary>
    public bool CoverFlag(int bit) => (flag & bit) == bit;

    public bool CoverFlag(params ReadOnlySpan<int> types) => CoverFlag(Combine(types));

    public void Merge(FlagBit<T> bit) => flag |= bit.flag;

    /// <summary>Writes this set into <paramref name="clone"/>.</summary>
    public void Copy(FlagBit<T> clone) => clone.flag = flag;

    /// <summary>The masks of the set bits but bit 31, ascending, in a temporary of <see cref="QelAllocator"/>.</summary>
    public List<int> GetValues()
    {
        var masks = QelAllocator.AllocTemp<List<int>>();
        for (var mask = 1; mask > 0; mask <<= 1)
        {
            if (HasFlag(mask))
                masks.Add(mask);
        }

        return masks;
    }

    private static int Combine(ReadOnlySpan<int> masks)
    {
        var combined = 0;
        foreach (var mask in masks)
            combined |= mask;

        return combined;
    }
}
