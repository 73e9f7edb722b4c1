namespace QelLibs;

/// <summary>The gameplay's view of the attribute buffers. No statistics are kept, so its text is empty.</summary>
public static class AttributeBufferStats
{
    public static string GetDetail() => "";
}
