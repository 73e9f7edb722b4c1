using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace PathFinding.Tests;

/// <summary>
/// Compares the planner with a recording of its answers: each path point for point, and after each query all that a caller
/// can read of the graph's vertices. Peers of different builds must agree on every bit of it, so a recording is only ever
/// replaced on purpose, with the <c>.actual</c> file that a failing run leaves beside the test assembly.
/// </summary>
public class RecordedAnswersTests
{
    private const int Queries = 200;

    private static readonly Dictionary<string, Func<int[,]>> _seeded = new()
    {
        ["noise-sparse"] = () => Grids.Noise(new Random(11), 200, 150, density: 0.04),
        ["noise-dense"] = () => Grids.Noise(new Random(12), 160, 160, density: 0.33),
        ["noise-wide"] = () => Grids.Noise(new Random(13), 384, 384, density: 0.2),
        ["diagonals"] = () => Grids.Diagonals(new Random(14), 128, 96),
        ["rooms"] = () => Grids.Rooms(new Random(15), 256, 256, roomSize: 8),
        ["blocks"] = () => Grids.Blocks(new Random(16), 256, 192, count: 900, largest: 12),
        ["maze-narrow"] = () => Grids.Maze(new Random(17), 160, 160, corridor: 2),
        ["maze-wide"] = () => Grids.Maze(new Random(18), 300, 300, corridor: 9),
    };

    public static TheoryData<string> SeededGrids => [.. _seeded.Keys];

    public static TheoryData<string> Maps =>
        ["16room_000", "Berlin_0_1024", "Paris_1_256", "maze512-16-0", "maze512-2-0", "random512-20-0"];

    [Theory]
    [MemberData(nameof(SeededGrids))]
    public void Seeded_grids_get_the_recorded_answers(string name) => Compare(name, _seeded[name]());

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_benchmark_maps_get_the_recorded_answers(string name) =>
        Compare(name, Grids.ReadMap(Path.Combine(AppContext.BaseDirectory, "maps", name + ".map.gz")));

    private static void Compare(string name, int[,] grid)
    {
        var actual = Record(grid, seed: name.Aggregate(17, (seed, letter) => seed * 31 + letter));
        var file = Path.Combine(AppContext.BaseDirectory, "PathFinding", "Recorded", name + ".txt.gz");
        var expected = File.Exists(file) ? Read(file) : [];
        var differs = Enumerable.Range(0, Math.Max(expected.Length, actual.Count))
            .FirstOrDefault(i => i >= expected.Length || i >= actual.Count || expected[i] != actual[i], -1);
        if (differs < 0)
            return;

        var written = Path.ChangeExtension(file, ".actual.gz");
        Directory.CreateDirectory(Path.GetDirectoryName(written)!);
        Write(written, actual);
        Assert.Fail(
            $"Line {differs + 1} of {name} differs; the whole answer is in {written}.\n" +
            $"recorded: {Cut(expected.ElementAtOrDefault(differs))}\nnow:      {Cut(actual.ElementAtOrDefault(differs))}");

        static string Cut(string? line) => line is null ? "(none)" : line.Length > 300 ? line[..300] + " ..." : line;
    }

    /// <summary>
    /// A line for the graph as built, then one for each query: the two cells, the length, a digest of the vertices' fields
    /// and the whole path; last, the graph once more. A few targets are drawn among all cells, so some queries fail.
    /// </summary>
    private static List<string> Record(int[,] grid, int seed)
    {
        var planner = L1PathPlanner.CreatePlanner(grid);
        var numbers = planner.Graph.Verts.Select((vertex, index) => (vertex, index))
            .ToDictionary(entry => entry.vertex, entry => entry.index);
        var lines = new List<string> { $"built {planner.Graph.Verts.Count} {Digest(planner, numbers, withGraph: true)}" };

        var random = new Random(seed);
        var path = new List<Point>();
        for (var i = 0; i < Queries; i++)
        {
            var start = FreeCell(random, grid);
            var target = i % 8 == 0 ? Grids.AnyCell(random, grid) : FreeCell(random, grid);
            path.Clear();
            var length = planner.Search(start, target, path);

            var line = new StringBuilder()
                .Append(CultureInfo.InvariantCulture, $"{start.x},{start.y} {target.x},{target.y} {length:R} ")
                .Append(Digest(planner, numbers, withGraph: false)).Append(" |");
            foreach (var point in path)
                line.Append(CultureInfo.InvariantCulture, $" {point.x},{point.y}");
            lines.Add(line.ToString());
        }

        lines.Add($"after {Digest(planner, numbers, withGraph: true)}");
        return lines;
    }

    private static Point FreeCell(Random random, int[,] grid)
    {
        while (true)
        {
            var cell = Grids.AnyCell(random, grid);
            if (grid[cell.x, cell.y] == 0)
                return cell;
        }
    }

    /// <summary>The public fields of every vertex and of the heap's sentinel; links are given as indices in the graph.</summary>
    private static string Digest(L1PathPlanner planner, Dictionary<Vertex, int> numbers, bool withGraph)
    {
        var digest = new Fnv();
        foreach (var vertex in planner.Graph.Verts.Append(Vertex.NIL))
        {
            digest.Add(vertex.X, vertex.Y, vertex.State, vertex.Component);
            digest.Add(BitConverter.DoubleToInt64Bits(vertex.Heuristic), BitConverter.DoubleToInt64Bits(vertex.Weight));
            digest.Add(Number(vertex.Left), Number(vertex.Right), Number(vertex.Parent), Number(vertex.Pred));
            digest.Add(Number(vertex.NextFree));
            if (!withGraph)
                continue;

            foreach (var distance in vertex.Landmark)
                digest.Add(BitConverter.DoubleToInt64Bits(distance));
            foreach (var neighbour in vertex.Edges)
                digest.Add(Number(neighbour));
            digest.Add(-4);
        }

        return digest.ToString();

        // The sentinel, no vertex, and the graph's own stand-in for the target are told apart.
        long Number(Vertex? vertex) =>
            vertex is null ? -2 : vertex == Vertex.NIL ? -1 : numbers.TryGetValue(vertex, out var index) ? index : -3;
    }

    private static string[] Read(string file)
    {
        using var reader = new StreamReader(new GZipStream(File.OpenRead(file), CompressionMode.Decompress));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static void Write(string file, List<string> lines)
    {
        using var writer = new StreamWriter(new GZipStream(File.Create(file), CompressionLevel.SmallestSize));
        foreach (var line in lines)
            writer.Write(line + "\n");
    }

    /// <summary>A 64-bit FNV-1a digest of whole numbers; unlike <see cref="HashCode"/> it is the same in every process.</summary>
    private struct Fnv()
    {
        private ulong _value = 14695981039346656037;

        public void Add(params ReadOnlySpan<long> numbers)
        {
            foreach (var number in numbers)
            {
                for (var shift = 0; shift < 64; shift += 8)
                    _value = (_value ^ (byte)(number >> shift)) * 1099511628211;
            }
        }

        public override readonly string ToString() => _value.ToString("x16", CultureInfo.InvariantCulture);
    }
}
