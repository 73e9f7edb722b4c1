using BenchmarkDotNet.Attributes;
using QelLibs;

namespace Benchmarks;

/// <summary>Draws of the lockstep generator beside the base library's seeded one. None may allocate.</summary>
public class RandomBenchmarks
{
    private readonly Random _baseLibrary = new(1);

    [Benchmark(Baseline = true)]
    public int BaseLibraryRange() => _baseLibrary.Next(-100, 100);

    [Benchmark]
    public int Range() => GameRandom.Random(-100, 100);

    [Benchmark]
    public fixV2 Direction() => MathUtils.GetRandomDir();
}
