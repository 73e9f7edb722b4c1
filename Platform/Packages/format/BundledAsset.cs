namespace Qel.Packages;

/// <summary>One file of a bundle.</summary>
/// <param name="Dependencies">The other bundles that hold files it refers to, directly or not.</param>
public sealed record BundledAsset(string Location, int Size, string[] Dependencies);
