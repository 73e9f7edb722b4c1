/*
 * Compares the planner with the grid A* on the same queries, map by map. DrawPairs builds both
 * searches from one grid and collects 500 reachable pairs on which their lengths agree; each
 * benchmark then runs all the pairs, and OperationsPerInvoke brings the time down to one query.
 * The path list is reused and cleared before each timed search, since the A* appends to it.
 * PrintSpeedUps works on the finished reports.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using PathFinding;
using PathFinding.Tests;

namespace Benchmarks;

/// <summary>
/// One query of the planner against one of a grid A*, on the same random reachable pairs of each of <see cref="GridMaps"/>.
/// The geometric mean of the speed-ups should be at least 25, and a query may not allocate.
/// </summary>
public class PathPlannerBenchmarks
{
    private const int Queries = 500;
    private const int MostDraws = 1000 * Queries;

    private readonly List<(Point Start, Point Target)> _pairs = [];
    private readonly List<Point> _path = [];
    private GridAStar _aStar = null!;
    private L1PathPlanner _planner = null!;

    public static string[] Maps => GridMaps.Names();

    [ParamsSource(nameof(Maps))]
    public string Map { get; set; } = "";

    /// <summary>Prints the speed-up on each map that was measured, and their geometric mean.</summary>
    public static void PrintSpeedUps(IEnumerable<Summary> summaries)
    {
        // A ratio needs both benchmarks of a map, so a map where one failed or was filtered out is
        // dropped.
        var maps = summaries
            .SelectMany(summary => summary.Reports)
            .Where(report => report.BenchmarkCase.Descriptor.Type == typeof(PathPlannerBenchmarks) && report.Success)
            .GroupBy(report => report.BenchmarkCase.Parameters[nameof(Map)])
            .Where(map => map.Count() == 2)
            .Select(map => (Name: map.Key, SpeedUp: Mean(map, baseline: true) / Mean(map, baseline: false)))
            .ToList();
        // Average throws on an empty list, so a run without a complete map has to stop here.
        if (maps.Count == 0)
            return;

        Console.WriteLine("\nGrid A* time over planner time, per query:");
        // The geometric mean is the exponential of the mean logarithm: speed-ups of 10 and 40 give
        // 20, not 25.
        foreach (var (name, speedUp) in maps.Append(("geometric mean", Math.Exp(maps.Average(map => Math.Log(map.SpeedUp))))))
            Console.WriteLine($"  {name,-24}{speedUp,8:F1}");

        static double Mean(IEnumerable<BenchmarkReport> reports, bool baseline) =>
            reports.Single(report => report.BenchmarkCase.Descriptor.Baseline == baseline).ResultStatistics!.Mean;
    }

    [GlobalSetup]
    public void DrawPairs()
    {
        var grid = GridMaps.Load(Map);
        _aStar = new GridAStar(grid);
        _planner = L1PathPlanner.CreatePlanner(grid);

        // Setup runs separately for each benchmark, and the fixed seed makes both draw the same
        // pairs.
        var random = new Random(1);
        for (var draws = 0; _pairs.Count < Queries; draws++)
        {
            // Draws that hit a wall or an unreachable pair count too, so a map with few usable
            // pairs fails after 500,000 draws instead of looping forever.
            if (draws == MostDraws)
                throw new InvalidDataException($"{Map} has too few cells that reach each other.");

            var (start, target) = (Grids.AnyCell(random, grid), Grids.AnyCell(random, grid));
            if (grid[start.x, start.y] != 0 || grid[target.x, target.y] != 0)
                continue;

            _path.Clear();
            var length = _aStar.Search(start, target, _path);
            // The A* returns double.MaxValue when there is no way, and the planner must return
            // exactly the same. Such a pair passes this check but is not kept below.
            if (length != _planner.Search(start, target, _path))
                throw new InvalidOperationException($"The two searches disagree from {start} to {target} on {Map}.");
            if (length < double.MaxValue)
                _pairs.Add((start, target));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public void AStar()
    {
        foreach (var (start, target) in _pairs)
        {
            _path.Clear();
            _aStar.Search(start, target, _path);
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public void Planner()
    {
        foreach (var (start, target) in _pairs)
        {
            _path.Clear();
            _planner.Search(start, target, _path);
        }
    }
}
