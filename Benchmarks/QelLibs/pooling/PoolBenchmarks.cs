using BenchmarkDotNet.Attributes;
using QelLibs;

namespace Benchmarks;

/// <summary>Taking a list, using it and giving it back, against making a new one. The pooled forms allocate nothing.</summary>
public class PoolBenchmarks
{
    private readonly BasePool<List<int>> _pool = new();

    [Benchmark(Baseline = true)]
    public List<int> New() => Use([]);

    [Benchmark]
    public bool Pool() => _pool.FreeByType(Use(_pool.Get()));

    [Benchmark]
    public void Allocator() => QelAllocator.Release(Use(QelAllocator.Alloc<List<int>>()));

    [Benchmark]
    public void Temporary()
    {
        Use(QelAllocator.AllocTemp<List<int>>());
        QelAllocator.Update(0);
    }

    private static List<int> Use(List<int> list)
    {
        for (var i = 0; i < 16; i++)
            list.Add(i);

        return list;
    }
}
