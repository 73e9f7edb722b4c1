/*
 * Times the copying of the same served bundles into an absent cache folder, by a curl process as
 * the baseline and by the package downloader. One server lasts for all iterations, and both sides
 * are given the same limit of six parallel transfers.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>256 MiB in 64 bundles, with no frame cap. Downloading and verifying may take twice as long as curl's copy.</summary>
public class DownloadBenchmarks
{
    private const int Parallel = 6;

    private ServedContent _served = null!;

    [GlobalSetup]
    public void Serve() => _served = new(bundleCount: 64, bundleBytes: 4 << 20);

    [GlobalCleanup]
    public void Stop() => _served.Dispose();

    /// <summary>
    /// BenchmarkDotNet by default calls the benchmark once per iteration when there is an iteration
    /// setup, so each measured call starts without a cache.
    /// </summary>
    [IterationSetup]
    public void EmptyCache() => _served.EmptyCache();

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var files = Directory.GetFiles(_served.Content.PackageFolder, "*.bundle");
        using var curl = Process.Start("curl",
        [
            "--parallel", "--parallel-immediate", "--parallel-max", $"{Parallel}", "--no-progress-meter", "--fail",
            "--noproxy", "*", "--create-dirs", "--output-dir", _served.CacheFolder, "--remote-name-all",
            .. files.Select(file => $"{_served.Address}/{Path.GetFileName(file)}"),
        ]);
        curl.WaitForExit();
        // With --fail an HTTP error is not counted as a finished copy.
        if (curl.ExitCode != 0)
            throw new InvalidOperationException($"curl exited with {curl.ExitCode}.");
    }

    [Benchmark]
    public void Downloader() => _served.Download(Parallel, frameRate: 0);
}
