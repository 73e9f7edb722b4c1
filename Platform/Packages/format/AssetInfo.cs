namespace Qel.Packages;

/// <summary>What the active manifest knows of a location.</summary>
/// <param name="Bundles">The bundles that a load needs, the asset's own first. Empty for an unknown location.</param>
/// <param name="Error">Why the location cannot be loaded, or the empty text.</param>
public sealed record AssetInfo(string Location, IReadOnlyList<BundleInfo> Bundles, string Error = "")
{
    public bool IsValid => Bundles.Count > 0;
}
