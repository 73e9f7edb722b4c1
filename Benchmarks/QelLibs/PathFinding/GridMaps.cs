using PathFinding.Tests;

namespace Benchmarks;

/// <summary>The grids to measure on: the <c>.map.gz</c> files of the repository's maps, or of the folder that WENDREL_MAPS names.</summary>
internal static class GridMaps
{
    private const string Suffix = ".map.gz";

    private static readonly string _folder = Environment.GetEnvironmentVariable("WENDREL_MAPS") is { Length: > 0 } folder
        ? folder
        : Path.Combine(AppContext.BaseDirectory, "maps");

    public static string[] Names()
    {
        string[] names = Directory.Exists(_folder)
            ? [.. Directory.GetFiles(_folder, "*" + Suffix).Select(file => Path.GetFileName(file)[..^Suffix.Length]).Order()]
            : [];
        return names.Length > 0 ? names : throw new FileNotFoundException($"There are no {Suffix} files in {_folder}.");
    }

    public static int[,] Load(string name) => Grids.ReadMap(Path.Combine(_folder, name + Suffix));
}
