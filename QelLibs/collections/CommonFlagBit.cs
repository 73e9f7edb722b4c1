namespace QelLibs;

/// <summary>Up to 32 flags addressed by bit index. Only the low five bits of an index count.</summary>
public class CommonFlagBit
{
    public int flag;

    public CommonFlagBit() { }

    public CommonFlagBit(int type) => flag = 1 << type;

    public int GetFlag() => flag;

    public void SetFlag(params ReadOnlySpan<int> types) => flag |= MaskOf(types);

    public void Clear(int type) => flag &= ~(1 << type);

    public void ClearAll() => flag = 0;

    public bool HasFlag(int value) => (flag & (1 << value)) != 0;

    /// <summary>Whether any of the bits is set.</summary>
    public bool HasFlag(params ReadOnlySpan<int> types) => (flag & MaskOf(types)) != 0;

    /// <summary>Whether all of the bits are set.</summary>
    public bool CoverFlag(params ReadOnlySpan<int> types) => CoverFlag(MaskOf(types));

    /// <summary>Takes a mask, not an index: another set's <see cref="GetFlag"/>, for example.</summary>
    public bool CoverFlag(int bit) => (flag & bit) == bit;

    /// <summary>The indices of the set bits but bit 31, ascending, in a new list.</summary>
    public List<int> GetValues() => [.. Enumerable.Range(0, 31).Where(HasFlag)];

    private static int MaskOf(ReadOnlySpan<int> indices)
    {
        var mask = 0;
        foreach (var index in indices)
            mask |= 1 << index;

        return mask;
    }
}
