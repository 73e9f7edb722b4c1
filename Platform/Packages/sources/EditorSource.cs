/*
 * Serves a package straight from a content folder, without downloads. Initialize reaches Open,
 * which plans the bundles once into a manifest; the other methods answer from it, so they need
 * Open to have run.
 */
namespace Qel.Packages;

/// <summary>Simulates a build: lays out the bundles of a <see cref="ContentFolder"/> and reads its loose files.</summary>
public sealed class EditorSource(string contentFolder) : PackageSource
{
    private const string SimulatedVersion = "simulated";

    private readonly ContentFolder _content = new(contentFolder);
    private PackageManifest _manifest = null!;

    internal override Task<string> RequestVersionAsync(string channel, CancellationToken timeout) =>
        Task.FromResult(SimulatedVersion);

    /// <summary>
    /// Whatever version is asked for, the answer is the one manifest planned in Open.
    /// </summary>
    internal override Task<PackageManifest> LoadManifestAsync(string version, CancellationToken timeout) =>
        Task.FromResult(_manifest);

    internal override Dictionary<string, byte[]> Read(BundleInfo bundle) =>
        bundle.Assets.ToDictionary(asset => asset.Location, asset => _content.Read(asset.Location));

    private protected override void Open() => _manifest = new(PackageName, SimulatedVersion, _content.PlanBundles());
}
