using BenchmarkDotNet.Attributes;
using PathFinding;

namespace Benchmarks;

/// <summary>Building a planner for each of <see cref="GridMaps"/>, which may take at most 1.5 times as long as it once did.</summary>
public class PathPlannerBuildBenchmarks
{
    private int[,] _grid = null!;

    public static string[] Maps => GridMaps.Names();

    [ParamsSource(nameof(Maps))]
    public string Map { get; set; } = "";

    [GlobalSetup]
    public void LoadGrid() => _grid = GridMaps.Load(Map);

    [Benchmark]
    public L1PathPlanner Build() => L1PathPlanner.CreatePlanner(_grid);
}
