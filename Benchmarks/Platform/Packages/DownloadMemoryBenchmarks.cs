using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>What the download of one bundle allocates at 60 frames a second. Only the frames' own garbage may grow.</summary>
public class DownloadMemoryBenchmarks
{
    private ServedContent _served = null!;

    [Params(4, 64, 256)]
    public int BundleMebibytes { get; set; }

    [GlobalSetup]
    public void Serve() => _served = new(bundleCount: 1, BundleMebibytes << 20);

    [GlobalCleanup]
    public void Stop() => _served.Dispose();

    [IterationSetup]
    public void EmptyCache() => _served.EmptyCache();

    [Benchmark]
    public void OneBundle() => _served.Download(parallel: 1, frameRate: 60);
}
