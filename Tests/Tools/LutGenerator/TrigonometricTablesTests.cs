/*
 * Checks the generated sine and tangent tables against the committed payloads and, independently,
 * against double arithmetic.
 */
using System.IO.Compression;

namespace LutGenerator.Tests;

public class TrigonometricTablesTests
{
    private const int Last = fix64.LUT_SIZE - 1;

    private static readonly TrigonometricTables _tables = new();

    [Theory]
    [InlineData("sin")]
    [InlineData("tan")]
    public void The_committed_payload_is_what_the_generator_gives(string function)
    {
        var table = function == "sin" ? _tables.Sine() : _tables.Tangent();
        var committed = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fix64", $"Fix64_{function}_lut.bytes"));

        using var inflated = new MemoryStream();
        new DeflateStream(new MemoryStream(committed), CompressionMode.Decompress).CopyTo(inflated);

        // Inflated bytes are compared, so a different compressor does not fail the test. The next
        // assertion proves that LoadLut reads the format back.
        Assert.Equal(LutPayload.PackDelta2(table), inflated.ToArray());
        Assert.Equal(table, fix64.LoadLut(LutPayload.Deflate(inflated.ToArray()), function));
    }

    [Fact]
    public void Every_entry_is_the_nearest_raw_value()
    {
        var (sines, tangents) = (_tables.Sine(), _tables.Tangent());
        // The last entry is checked separately, as the tangent's divisor would be zero there.
        for (var i = 0; i < Last; i++)
        {
            // SinPi counts in half turns: i = Last would give 0.5, a quarter turn. The cosine
            // below is the sine of the mirrored index.
            var sine = double.SinPi(i / (2.0 * Last));
            AssertNearest(sine, sines[i]);
            AssertNearest(sine / double.SinPi((Last - i) / (2.0 * Last)), tangents[i]);
        }

        Assert.Equal((fix64.ONE, fix64.MaxValue.RawValue), (sines[Last], tangents[Last]));
    }

    // Half a raw unit, and a little for the error of the double itself.
    private static void AssertNearest(double expected, long raw) => Assert.Equal(expected * fix64.ONE, raw, 0.5 + raw * 1e-15);
}
