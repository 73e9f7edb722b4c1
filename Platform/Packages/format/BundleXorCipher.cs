using System.Runtime.InteropServices;

namespace Qel.Packages;

/// <summary>The scrambling of bundle files. It is its own inverse, and it is no protection: signatures and hashes are.</summary>
public static class BundleXorCipher
{
    /// <summary>Every published bundle is scrambled with this byte, so it can never change.</summary>
    public const byte Key = 0xA7;

    public static void Apply(Span<byte> data, byte key)
    {
        var keyWord = key * 0x0101010101010101UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ref var word in words)
            word ^= keyWord;

        foreach (ref var rest in data[(words.Length * sizeof(ulong))..])
            rest ^= key;
    }
}
