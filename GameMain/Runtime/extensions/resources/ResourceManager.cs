using Qel.Framework;
using Qel.Packages;
using QelLibs;

namespace GameMain;

/// <summary>
/// Stands between the client and its asset package. Loads of one location share one handle; each load that succeeds takes one
/// reference, and the asset goes with the last. This file sets the package up.
/// </summary>
public sealed partial class ResourceManager : IAssetLoader
{
    public string PackageName { get; set; } = SettingsUtils.FrameworkGlobalSettings.m_DefaultPkgName;

    public PlayMode PlayMode { get; set; }

    public VerifyLevel VerifyLevel { get; set; } = VerifyLevel.Middle;

    /// <summary>The files of the offline and editor modes.</summary>
    public string ReadOnlyPath { get; set; } = "";

    /// <summary>Holds the cache of the host mode.</summary>
    public string ReadWritePath { get; set; } = "";

    /// <summary>The cache of the host mode, in <see cref="ReadWritePath"/>.</summary>
    public string CacheFolder => Path.Combine(ReadWritePath, "Packages");

    /// <summary>The address of the published folder. It follows the region, which is chosen after the scene starts.</summary>
    public string HostServerURL => SettingsUtils.GetResDownLoadPath("");

    /// <summary>The version that the manifest is to be updated to.</summary>
    public string VersionHash { get; set; } = "";

    private AssetPackage Package =>
        PackageSystem.Find(PackageName) ?? throw new FrameworkException($"Package '{PackageName}' is not exist.");

    /// <summary>Null in the custom play mode, which has no source of its own.</summary>
    public PackageOperation? InitPackage()
    {
        var package = PackageSystem.Find(PackageName) ?? (PackageSystem.Default = PackageSystem.Create(PackageName));
        return CreateSource() is { } source ? package.InitializeAsync(source) : null;
    }

    public HasAssetResult HasAsset(string location)
    {
        if (string.IsNullOrEmpty(location))
            throw new FrameworkException("Asset name is invalid.");

        return Package.GetAssetInfo(location).IsValid ? HasAssetResult.AssetOnDisk : HasAssetResult.NotExist;
    }

    public void UnloadUnusedAssets()
    {
        if (PackageSystem.Find(PackageName) is { IsInitialized: true } package)
            package.ReleaseUnusedBundles();
    }

    public void Shutdown()
    {
        _locationHandlers.Clear();
        _hashToLocation.Clear();
        m_LoadFailBeforeUpdate.Clear();
        PackageSystem.Find(PackageName)?.Destroy();
    }

    private PackageSource? CreateSource()
    {
        var remote = new RemoteServices(HostServerURL, HostServerURL);
        var unscrambler = new BundleUnscrambler();
        return PlayMode switch
        {
            PlayMode.EditorSimulation => new EditorSource(ReadOnlyPath),
            PlayMode.Offline => new BuiltInSource(ReadOnlyPath, unscrambler),
            PlayMode.Web => new WebSource(remote, Define.CONTENT_PUBLIC_KEY, unscrambler),
            PlayMode.Host => new CacheSource(CacheFolder, remote, Define.CONTENT_PUBLIC_KEY, unscrambler)
            {
                VerifyLevel = VerifyLevel,
                ApplicationVersion = $"{QelVersion.Version}.{QelVersion.BuildId}",
            },
            _ => null,
        };
    }
}

/// <summary>Whether the active manifest knows a location. The numbers are a contract with the gameplay.</summary>
public enum HasAssetResult
{
    NotExist = 0,
    AssetOnDisk = 2,
}
