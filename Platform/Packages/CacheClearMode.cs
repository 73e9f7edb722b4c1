namespace Qel.Packages;

/// <summary>Which cached bundle files <see cref="AssetPackage.ClearCacheAsync"/> deletes.</summary>
public enum CacheClearMode
{
    AllBundles = 0,

    /// <summary>Those that the active manifest does not use. This is also what commits an update.</summary>
    UnusedBundles = 1,
}
