/*
 * Times a client that activates a manifest of 1,000 bundles against one of 10,000. Setup starts a
 * server on a single one-byte bundle, then writes both manifests into its published folder under
 * their bundle counts as versions.
 */
using System.Security.Cryptography;
using Backend;
using BenchmarkDotNet.Attributes;
using Qel.Packages;

namespace Benchmarks;

/// <summary>Fetching, checking and activating a manifest. Ten times the bundles may cost fifteen times as much.</summary>
public class ManifestBenchmarks
{
    private ServedContent _served = null!;

    [GlobalSetup]
    public void Serve()
    {
        _served = new(bundleCount: 1, bundleBytes: 1);
        Publish(1_000);
        Publish(10_000);
    }

    [GlobalCleanup]
    public void Stop() => _served.Dispose();

    [Benchmark(Baseline = true)]
    public void Bundles1000() => Activate(1_000);

    [Benchmark]
    public void Bundles10000() => Activate(10_000);

    /// <summary>
    /// The count doubles as the version, so it must be one that Serve has published. The callback
    /// does nothing, which ends the client right after activation.
    /// </summary>
    private void Activate(int bundleCount) => _served.RunClient($"{bundleCount}", frameRate: 0, _ => Task.CompletedTask);

    // Only the manifest: its bundles are never asked for.
    private void Publish(int bundleCount)
    {
        // Each bundle has one of ten tags and three assets that name bundle i / 2: bundle7 has
        // Tag7 and names bundle3, while bundle0 names itself.
        var bundles = Enumerable.Range(0, bundleCount).Select(i => new BundleInfo(
            $"bundle{i}", Size: 30, $"{i:x64}", Crc32: 0, [$"Tag{i % 10}"],
            [.. Enumerable.Range(0, 3).Select(n => new BundledAsset($"Assets/{i}/{n}.png", Size: 10, [$"bundle{i / 2}"]))]));
        var manifest = new PackageManifest(PublishedLayout.PackageName, $"{bundleCount}", [.. bundles]);

        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(_served.Content.KeyFile));
        var path = Path.Combine(_served.Content.PackageFolder, PackageFiles.Manifest(manifest.PackageName, manifest.Version));
        File.WriteAllBytes(path, ManifestFile.Write(manifest, key));
    }
}
