/*
 * Covers how fix64 obtains its sine and tangent tables: a bound loader hands over Deflate
 * payloads, which are inflated and decoded on first use. The tables are static and shared with the
 * other tests, so each test here that binds or decodes its own relies on Dispose to bind the
 * shipped ones again. CountingLoader serves prepared payloads and counts the requests, which shows
 * when loading happens and how often.
 */
using System.IO.Compression;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace QelLibs.Tests;

public sealed class Fix64TableTests : IDisposable
{
    /// <summary>
    /// One zero byte per entry decodes as a run of zero differences, so each entry of the table is
    /// 0.
    /// </summary>
    private static readonly byte[] _flatTable = Deflate(new byte[fix64.LUT_SIZE]);

    public void Dispose() => ShippedLuts.Bind();

    [Fact]
    public void Without_a_loader_only_the_table_functions_fail()
    {
        // A separate load context gives the assembly its own static fields, in which no loader has
        // been bound. Its fix64 is a different type from the one compiled against here, so calls
        // and arguments go through reflection.
        var fresh = new AssemblyLoadContext(null).LoadFromAssemblyPath(typeof(fix64).Assembly.Location).GetType(nameof(fix64))!;
        object? Call(string name) =>
            fresh.GetMethod(name)!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [Activator.CreateInstance(fresh)], null);

        Assert.NotNull(Call(nameof(fix64.Asin)));
        Assert.Equal(
            "fix64 LUT loader is not bound. Call fix64.BindLutLoader(...) before using Sin/Tan/FastSin.",
            Assert.Throws<InvalidOperationException>(() => Call(nameof(fix64.Sin))).Message);
        Assert.Throws<ArgumentNullException>("loader", () => fix64.BindLutLoader(null!));
    }

    [Fact]
    public void A_new_loader_replaces_both_tables_once_on_first_use()
    {
        // Loading the current tables first proves that binding discards tables already in use.
        fix64.EnsureLutsLoaded();
        var loader = new CountingLoader(_flatTable, _flatTable);

        fix64.BindLutLoader(loader);
        Assert.Equal(0, loader.Loads);

        Assert.Equal((fix64.Zero, fix64.Zero), (fix64.Sin(1), fix64.Tan(1)));
        Assert.Equal(2, loader.Loads);
    }

    [Fact]
    public void A_bad_tangent_payload_fails_every_use_and_is_asked_for_again()
    {
        var loader = new CountingLoader(_flatTable, []);
        fix64.BindLutLoader(loader);

        Assert.Throws<InvalidOperationException>(() => fix64.Sin(1));
        var error = Assert.Throws<InvalidOperationException>(() => fix64.Sin(1));

        // Each failed call asks for both payloads again, so two calls make four loads.
        Assert.Equal(("fix64 TanLut compressed payload is null or empty.", 4), (error.Message, loader.Loads));
    }

    [Fact]
    public void The_inflated_length_alone_picks_the_encoding()
    {
        var plain = new long[fix64.LUT_SIZE];
        (plain[0], plain[^1]) = (-2, long.MaxValue);

        // 5, then a difference of -1, then one of -1 + 300, for ever; the bytes after the last entry do not count.
        byte[] packed = [10, 1, 0xD8, 0x04, .. new byte[fix64.LUT_SIZE - 3], 0xFF];
        // The first payload inflates to eight bytes per entry and is read as plain longs; the
        // second is far shorter and is read as varints. There an even number n means n/2 and an
        // odd one -(n+1)/2: 0xD8 0x04 is 88 + 4 * 128 = 600, hence 300. The step thus goes from -1
        // to 299, giving 4, 303 and 602.
        fix64.InitLutsFromCompressed(Deflate(MemoryMarshal.AsBytes(plain.AsSpan())), Deflate(packed));

        Assert.Equal(plain, fix64.SinLut);
        Assert.Equal([5, 4, 303, 602], fix64.TanLut[..4]);
    }

    [Theory]
    [InlineData(9, "fix64 sinCompressed varint truncated.")]
    [InlineData(10, "fix64 sinCompressed varint overflow.")]
    public void A_broken_varint_is_named_and_leaves_the_tables_alone(int unfinishedBytes, string message)
    {
        var before = fix64.SinLut;
        // The top bit of 0x80 announces another byte. After nine such bytes the input ends too
        // early, while a tenth exceeds what 64 bits can hold.
        var payload = Deflate([.. Enumerable.Repeat((byte)0x80, unfinishedBytes)]);

        var error = Assert.Throws<InvalidOperationException>(() => fix64.InitLutsFromCompressed(payload, _flatTable));

        Assert.Equal(message, error.Message);
        Assert.Same(before, fix64.SinLut);
    }

    private static byte[] Deflate(ReadOnlySpan<byte> bytes)
    {
        using var compressed = new MemoryStream();
        // The deflater must be closed before the array is taken, because closing it writes out the
        // last compressed block.
        using (var deflater = new DeflateStream(compressed, CompressionLevel.Fastest))
            deflater.Write(bytes);

        return compressed.ToArray();
    }

    private sealed class CountingLoader(byte[] sine, byte[] tangent) : IFix64LutLoader
    {
        public int Loads { get; private set; }

        public byte[] LoadSinLutCompressed() => Count(sine);

        public byte[] LoadTanLutCompressed() => Count(tangent);

        private byte[] Count(byte[] payload)
        {
            Loads++;
            return payload;
        }
    }
}
