using BenchmarkDotNet.Attributes;
using QelLibs.Tests;

namespace Benchmarks;

/// <summary>The battle of the determinism test, set-up included. Only the set-up and the growth of its queues allocate.</summary>
public class LockstepBenchmarks
{
    [Benchmark]
    public ulong Battle() => LockstepScenario.Run(seed: 1).Hash;
}
