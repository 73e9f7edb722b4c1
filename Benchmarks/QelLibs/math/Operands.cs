namespace Benchmarks;

/// <summary>Random operands, too many for the branch predictor to learn, and the tables that the client ships.</summary>
internal static class Operands
{
    public const int Count = 65_536;

    public static fix64[] Between(int min, int max, int seed)
    {
        var random = new Random(seed);
        return [.. Enumerable.Range(0, Count).Select(_ => fix64.FromRaw(random.NextInt64(min * fix64.ONE, max * fix64.ONE)))];
    }

    public static double[] AsDoubles(fix64[] values) => Array.ConvertAll(values, value => value.AsDouble());

    public static void LoadTables()
    {
        fix64.InitLutsFromCompressed(Read("Fix64_sin_lut.bytes"), Read("Fix64_tan_lut.bytes"));

        static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fix64", name));
    }
}
