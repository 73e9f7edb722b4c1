/*
 * Publishes generated bundles, serves them from a child process, and runs clients in this process
 * against it. The constructor publishes first and then waits for the server's address; RunClient
 * drives a frame loop in which a package is initialised, updated to a version and handed to a
 * callback. Clients of one instance share a cache folder, so a caller that wants a full download
 * calls EmptyCache before it.
 */
using System.Diagnostics;
using Backend;
using Qel.Engine;
using Qel.Packages;
using Qel.Testing;
using QelLibs;

namespace Benchmarks;

/// <summary>Bundles of noise behind the real backend in a process of its own, and a client that fetches them.</summary>
internal sealed class ServedContent : IDisposable
{
    private readonly TempFolder _device = new();
    private readonly Process _server;

    public ServedContent(int bundleCount, int bundleBytes)
    {
        for (var i = 0; i < bundleCount; i++)
            Content.Put($"bundle{i}", $"Assets/{i}.bin", TestContent.Noise(bundleBytes, i));

        Version = Content.Publish();
        var backend = typeof(Publisher).Assembly.Location;
        string[] serve = [backend, "serve", "--root", Content.PublishedRoot, "--key", Content.KeyFile];
        _server = Process.Start(new ProcessStartInfo("dotnet", serve) { RedirectStandardOutput = true })!;
        // The address is the last word of the first line the server prints. ReadLine blocks until
        // that line comes, so no client can start before it.
        Address = TestContent.PackageAddress(_server.StandardOutput.ReadLine()!.Split(' ')[^1]);
    }

    public TestContent Content { get; } = new();

    public string Version { get; }

    public string Address { get; }

    public string CacheFolder => _device.PathOf("Cache");

    /// <summary>
    /// CreateDirectory also returns a folder that exists already, so the delete works whether or
    /// not anything was downloaded before.
    /// </summary>
    public void EmptyCache() => Directory.CreateDirectory(CacheFolder).Delete(recursive: true);

    /// <summary>Starts a client, activates the version, and downloads all of it.</summary>
    public void Download(int parallel, int frameRate) => RunClient(Version, frameRate, async package =>
    {
        // Without retries a failed transfer ends the run with an error instead of passing as a
        // slow one.
        var downloader = package.CreateDownloader(parallel, retries: 0);
        downloader.BeginDownload();
        await SuccessOf(downloader);
    });

    /// <param name="frameRate">0 lifts the cap.</param>
    public void RunClient(string version, int frameRate, Func<AssetPackage, Task> afterActivation)
    {
        using var loop = new FrameLoop(new(), new() { PersistentDataFolder = _device.Path });
        EngineTime.TargetFrameRate = frameRate;
        PackageSystem.ResourceChannel = QelVersion.ResChannel;
        // The work is started before the loop, which then blocks until Quit. GetResult afterwards
        // rethrows a failure of the work as it is, without an AggregateException around it.
        var work = WorkAsync();
        loop.Run();
        work.GetAwaiter().GetResult();

        async Task WorkAsync()
        {
            try
            {
                var package = PackageSystem.Create(PublishedLayout.PackageName);
                var source = new CacheSource(CacheFolder, new(Address, Address), Content.PublicKeyPem, new BundleUnscrambler());
                await SuccessOf(package.InitializeAsync(source));
                await SuccessOf(package.UpdateManifestAsync(version, timeoutSeconds: 60));
                await afterActivation(package);
            }
            finally
            {
                // Quitting in the finally block ends the loop after a failure too; otherwise Run
                // would not return and the error would not reach the caller.
                Application.Quit();
            }
        }
    }

    public void Dispose()
    {
        _server.Kill();
        _server.Dispose();
        Content.Dispose();
        _device.Dispose();
    }

    private static async Task SuccessOf(PackageOperation operation)
    {
        await operation;
        if (operation.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(operation.Error);
    }
}
