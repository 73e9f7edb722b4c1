/*
 * Turns a list of bundles into an index that answers which bundles an asset needs. The constructor
 * does all the checking and fills two dictionaries, bundles by name and assets by location, so a
 * contradictory list throws before anyone holds a manifest. Find then only looks things up, and
 * reports an unknown location as an error inside its result instead of throwing.
 */
namespace Qel.Packages;

/// <summary>One version of a package: its bundles, and which asset lies where. It never changes.</summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, BundleInfo> _bundlesByName = [];
    private readonly Dictionary<string, (BundleInfo Bundle, BundledAsset Asset)> _assetsByLocation = [];

    /// <exception cref="InvalidDataException">The bundles contradict themselves or one another.</exception>
    public PackageManifest(string packageName, string version, IReadOnlyList<BundleInfo> bundles)
    {
        PackageName = PackageFiles.Checked(packageName, "package name");
        Version = PackageFiles.Checked(version, "version");
        Bundles = bundles;

        foreach (var bundle in bundles)
            AddBundle(bundle);

        // A second pass, because an asset may depend on a bundle that stands later in the list;
        // all names must be registered first.
        foreach (var bundle in bundles)
            AddAssets(bundle);
    }

    public string PackageName { get; }

    public string Version { get; }

    public IReadOnlyList<BundleInfo> Bundles { get; }

    /// <summary>The signed file that the manifest was read from, which is what a device keeps of it.</summary>
    internal byte[] SignedBytes { get; init; } = [];

    /// <summary>
    /// The asset's own bundle comes first, then its listed dependencies in order; the dependencies
    /// of those are not followed. The lookup by name cannot fail, since AddAssets refused unknown
    /// names.
    /// </summary>
    internal AssetInfo Find(string location) => _assetsByLocation.TryGetValue(location, out var found)
        ? new(location, [found.Bundle, .. found.Asset.Dependencies.Select(name => _bundlesByName[name])])
        : new(location, [], $"The location is not in version {Version} of the package '{PackageName}'");

    private void AddBundle(BundleInfo? bundle)
    {
        var name = PackageFiles.Checked(bundle?.Name, "bundle name");
        // Lower case only, so that a hash has one spelling: the cache compares it as text with its
        // file names.
        if (bundle!.Sha256.Length != 64 || !bundle.Sha256.All(char.IsAsciiHexDigitLower))
            throw new InvalidDataException($"The bundle '{name}' has no valid SHA-256.");
        if (bundle.Size is < 0 or > BundleInfo.MaxSize)
            throw new InvalidDataException($"The bundle '{name}' has {bundle.Size} bytes; the limit is {BundleInfo.MaxSize}.");
        if (bundle.Tags.Any(string.IsNullOrEmpty))
            throw new InvalidDataException($"The bundle '{name}' has an empty tag.");
        if (!_bundlesByName.TryAdd(name, bundle))
            throw new InvalidDataException($"Two bundles are named '{name}'.");
    }

    private void AddAssets(BundleInfo bundle)
    {
        var size = 0L;
        foreach (var asset in bundle.Assets)
        {
            if (asset is not { Location.Length: > 0, Size: >= 0 })
                throw new InvalidDataException($"The bundle '{bundle.Name}' has an asset without a location or a size.");
            // The dictionary spans all bundles, so a location may not recur in another bundle
            // either.
            if (!_assetsByLocation.TryAdd(asset.Location, (bundle, asset)))
                throw new InvalidDataException($"The asset '{asset.Location}' is listed twice.");
            if (asset.Dependencies.Any(name => name is null || !_bundlesByName.ContainsKey(name)))
                throw new InvalidDataException($"The asset '{asset.Location}' depends on a bundle that is not listed.");

            size += asset.Size;
        }

        // Assets of 3 and 5 bytes need a bundle size of 8; a bundle without assets must have size
        // 0.
        if (size != bundle.Size)
            throw new InvalidDataException($"The assets of the bundle '{bundle.Name}' do not add up to its size.");
    }
}
