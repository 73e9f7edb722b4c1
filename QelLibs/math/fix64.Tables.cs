using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using QelLibs;

public readonly partial struct fix64
{
    /// <summary>Entries of the sine and of the tangent table, evenly spaced from 0 to pi/2, both included.</summary>
    public const int LUT_SIZE = 205887;

    private const long LUT_INTERVAL = 562946081331096;

    private static IFix64LutLoader? _lutLoader;
    private static long[]? _sinLut;
    private static long[]? _tanLut;

    public static long[] SinLut
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            EnsureLutsLoaded();
            return _sinLut;
        }
    }

    public static long[] TanLut
    {
        get
        {
            EnsureLutsLoaded();
            return _tanLut;
        }
    }

    /// <summary>Discards both tables. The next use loads them from <paramref name="loader"/>.</summary>
    public static void BindLutLoader(IFix64LutLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _lutLoader = loader;
        _sinLut = null;
        _tanLut = null;
    }

    /// <summary>Installs both tables at once, with or without a loader.</summary>
    public static void InitLutsFromCompressed(byte[] sinCompressed, byte[] tanCompressed)
    {
        _sinLut = LoadLut(sinCompressed, nameof(sinCompressed));
        _tanLut = LoadLut(tanCompressed, nameof(tanCompressed));
    }

    [MemberNotNull(nameof(_sinLut), nameof(_tanLut))]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EnsureLutsLoaded()
    {
        if (_sinLut is null || _tanLut is null)
            LoadLuts();
    }

    /// <summary>
    /// Decodes a payload: raw DEFLATE around either the entries as little-endian 64-bit integers or, at any other
    /// inflated length, the encoding of <see cref="UnpackDelta2"/>.
    /// </summary>
    public static long[] LoadLut(byte[]? compressed, string label)
    {
        if (compressed is null or [])
            throw new InvalidOperationException($"fix64 {label} compressed payload is null or empty.");

        using var inflater = new DeflateStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        inflater.CopyTo(inflated);

        var bytes = inflated.ToArray();
        if (bytes.Length != LUT_SIZE * sizeof(long))
            return UnpackDelta2(bytes, label);

        var table = new long[LUT_SIZE];
        for (var i = 0; i < table.Length; i++)
            table[i] = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i * sizeof(long)));

        return table;
    }

    /// <summary>Decodes ZigZag varints: the first entry, the first difference, and then the second differences.</summary>
    public static long[] UnpackDelta2(byte[] packed, string label)
    {
        var table = new long[LUT_SIZE];
        var offset = 0;
        var difference = 0L;
        table[0] = DecodeZigZag(ReadVarint(packed, ref offset, label));
        for (var i = 1; i < table.Length; i++)
        {
            difference += DecodeZigZag(ReadVarint(packed, ref offset, label));
            table[i] = table[i - 1] + difference;
        }

        return table;
    }

    /// <summary>Reads an unsigned LEB128 number of at most ten bytes.</summary>
    public static ulong ReadVarint(byte[] data, ref int offset, string label)
    {
        var value = 0UL;
        for (var shift = 0; shift < NUM_BITS; shift += 7)
        {
            if (offset >= data.Length)
                throw new InvalidOperationException($"fix64 {label} varint truncated.");

            var next = data[offset++];
            value |= (next & 0x7FUL) << shift;
            if (next < 0x80)
                return value;
        }

        throw new InvalidOperationException($"fix64 {label} varint overflow.");
    }

    public static long DecodeZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    [MemberNotNull(nameof(_sinLut), nameof(_tanLut))]
    private static void LoadLuts()
    {
        var loader = _lutLoader ?? throw new InvalidOperationException(
            "fix64 LUT loader is not bound. Call fix64.BindLutLoader(...) before using Sin/Tan/FastSin.");

        _sinLut = LoadLut(loader.LoadSinLutCompressed(), nameof(SinLut));
        _tanLut = LoadLut(loader.LoadTanLutCompressed(), nameof(TanLut));
    }
}
