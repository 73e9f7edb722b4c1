using PathFinding.Tests;

namespace Benchmarks;

/// <summary>The grids to measure on: generated ones, or the <c>.map.gz</c> files of the folder that WENDREL_MAPS names.</summary>
internal static class GridMaps
{
    private const string Suffix = ".map.gz";

    private static readonly string? _folder = Environment.GetEnvironmentVariable("WENDREL_MAPS");

    private static readonly Dictionary<string, Func<Random, int[,]>> _generated = new()
    {
        ["blocks-1024"] = random => Grids.Blocks(random, 1024, 1024, count: 600, largest: 48),
        ["blocks-256"] = random => Grids.Blocks(random, 256, 256, count: 300, largest: 16),
        ["maze-narrow-512"] = random => Grids.Maze(random, 512, 512, corridor: 2),
        ["maze-wide-512"] = random => Grids.Maze(random, 512, 512, corridor: 16),
        ["noise-512"] = random => Grids.Noise(random, 512, 512, density: 0.2),
        ["rooms-512"] = random => Grids.Rooms(random, 512, 512, roomSize: 16),
    };

    public static string[] Names()
    {
        if (string.IsNullOrEmpty(_folder))
            return [.. _generated.Keys];

        string[] names = [.. Directory.GetFiles(_folder, "*" + Suffix).Select(file => Path.GetFileName(file)[..^Suffix.Length])];
        return names.Length > 0 ? names : throw new FileNotFoundException($"There are no {Suffix} files in {_folder}.");
    }

    public static int[,] Load(string name) =>
        string.IsNullOrEmpty(_folder) ? _generated[name](new Random(1)) : Grids.ReadMap(Path.Combine(_folder, name + Suffix));
}
