using System.IO.Compression;

namespace LutGenerator;

/// <summary>Writes what <see cref="fix64.LoadLut"/> reads.</summary>
public static class LutPayload
{
    /// <summary>ZigZag varints of the first entry, the first difference, and then the second differences.</summary>
    public static byte[] PackDelta2(long[] table)
    {
        var packed = new List<byte>();
        AddVarint(packed, table[0]);

        var previousDifference = 0L;
        for (var i = 1; i < table.Length; i++)
        {
            var difference = table[i] - table[i - 1];
            AddVarint(packed, difference - previousDifference);
            previousDifference = difference;
        }

        return [.. packed];
    }

    /// <summary>Another runtime may compress differently; only the inflated bytes are the same everywhere.</summary>
    public static byte[] Deflate(byte[] bytes)
    {
        using var compressed = new MemoryStream();
        using (var deflater = new DeflateStream(compressed, CompressionLevel.SmallestSize))
            deflater.Write(bytes);

        return compressed.ToArray();
    }

    private static void AddVarint(List<byte> packed, long value)
    {
        var zigZag = (ulong)((value << 1) ^ (value >> 63));
        for (; zigZag >= 0x80; zigZag >>= 7)
            packed.Add((byte)(zigZag | 0x80));

        packed.Add((byte)zigZag);
    }
}
