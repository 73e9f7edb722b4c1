using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using QelLibs;

namespace GameMain;

/// <summary>The client's resources: one asset package, its manifest and its downloaders, and the loads from it.</summary>
public sealed partial class ResourceComponent : FrameworkComponent
{
    private const int UseDefault = -1;
    private const int ManifestTimeoutSeconds = 60;

    private readonly ResourceManager m_ResourceManager = new();
    private bool _hasExplainedSignature;

    public string PackageName { get; set; } = "Wendrel";

    /// <summary>Taken from <see cref="Define.PkgArg"/> when the component starts.</summary>
    public PlayMode PlayMode { get; private set; }

    public VerifyLevel VerifyLevel { get; set; } = VerifyLevel.Middle;

    public ReadWritePathType ReadWritePathType { get; set; }

    /// <summary>How long finished loads may keep one frame busy.</summary>
    public long Milliseconds { get; set; } = 30;

    public int DownloadingMaxNum { get; set; } = 2;

    public int FailedTryAgain { get; set; } = 3;

    /// <summary>The one created last. Creating another does not cancel it.</summary>
    public Downloader? Downloader { get; set; }

    /// <inheritdoc cref="ResourceManager.VersionHash"/>
    public string VersionHash
    {
        get => m_ResourceManager.VersionHash;
        set => m_ResourceManager.VersionHash = value;
    }

    public ResourceManager Manager => m_ResourceManager;

    private AssetPackage Package =>
        PackageSystem.Find(PackageName) ?? throw new FrameworkException($"Package '{PackageName}' is not exist.");

    /// <inheritdoc cref="ResourceManager.InitPackage"/>
    public PackageOperation? InitPackage() => m_ResourceManager.InitPackage();

    /// <summary>Activates the version that the device can start with. A failure is logged and gives false.</summary>
    public async Task<bool> ActivateLocalManifestAsync()
    {
        var request = Package.RequestVersionAsync(ManifestTimeoutSeconds);
        if (!await SucceedsAsync(request))
            return false;

        VersionHash = request.Version;
        return await SucceedsAsync(UpdatePackageManifestAsync(VersionHash, ManifestTimeoutSeconds));
    }

    public PackageOperation UpdatePackageManifestAsync(string version, int timeoutSeconds) =>
        Package.UpdateManifestAsync(version, timeoutSeconds);

    /// <summary>A downloader of all that the cache lacks. Here and below, -1 means the component's own setting.</summary>
    public Downloader CreateResourceDownloader(int downloadingMaxNumber = UseDefault, int failedTryAgain = UseDefault) =>
        Downloader = Package.CreateDownloader(Parallel(downloadingMaxNumber), Retries(failedTryAgain));

    public Downloader CreateResourceDownloader(string? tag, int downloadingMaxNumber, int failedTryAgain)
    {
        if (!string.IsNullOrEmpty(tag))
            return CreateResourceDownloader([tag], downloadingMaxNumber, failedTryAgain);

        Log.Warning("CreateResourceDownloader resTag is null or empty, download full");
        return CreateResourceDownloader(downloadingMaxNumber, failedTryAgain);
    }

    public Downloader CreateResourceDownloader(string[]? tags, int downloadingMaxNumber, int failedTryAgain)
    {
        if (tags is { Length: > 0 })
            return Downloader = Package.CreateDownloader(tags, Parallel(downloadingMaxNumber), Retries(failedTryAgain));

        Log.Warning("CreateResourceDownloader resTags is null or empty, download full");
        return CreateResourceDownloader(downloadingMaxNumber, failedTryAgain);
    }

    public Downloader? CreateBundleDownloader(
        string? location, int downloadingMaxNumber = UseDefault, int failedTryAgain = UseDefault)
    {
        if (string.IsNullOrEmpty(location))
        {
            Log.Error("CreateBundleDownloader location is null");
            return null;
        }

        return Downloader = Package.CreateLocationDownloader(location, Parallel(downloadingMaxNumber), Retries(failedTryAgain));
    }

    public bool IsNeedDownload(string location) => Package.NeedsDownload(location);

    public bool IsNeedDownloadByTag(params string[] tags) => Package.NeedsDownloadForTags(tags);

    public bool CheckLocationValid(string location) => Package.GetAssetInfo(location).IsValid;

    /// <summary>Loads come from that package from now on; <see cref="PackageName"/> stays.</summary>
    public void SetDefaultPackage(string packageName)
    {
        if (PackageSystem.Find(packageName) is { } package)
            (m_ResourceManager.PackageName, PackageSystem.Default) = (packageName, package);
        else
            Log.Error($"Package '{packageName}' is not exist.");
    }

    /// <inheritdoc cref="AssetPackage.ClearCacheAsync"/>
    public PackageOperation ClearUnusedCacheFilesAsync() => Package.ClearCacheAsync(CacheClearMode.UnusedBundles);

    public PackageOperation ClearSandbox() => Package.ClearCacheAsync(CacheClearMode.AllBundles);

    protected override void OnStart()
    {
        if (ComponentRegistry.Get<BaseComponent>() is not { } framework)
        {
            Log.Fatal("Base component is invalid.");
            return;
        }

        if (ReadWritePathType == ReadWritePathType.Unspecified)
            ReadWritePathType = ReadWritePathType.PersistentData;

        framework.AssetLoader = m_ResourceManager;
        m_ResourceManager.PlayMode = PlayMode = Define.PkgArg.PlayMode;
        m_ResourceManager.PackageName = PackageName;
        m_ResourceManager.VerifyLevel = VerifyLevel;
        m_ResourceManager.ReadOnlyPath = Application.Settings.ShippedContentFolder;
        m_ResourceManager.ReadWritePath = ReadWritePathType == ReadWritePathType.TemporaryCache
            ? Application.TemporaryCacheFolder
            : Application.Settings.PersistentDataFolder;
        PackageSystem.FrameBudgetMilliseconds = Milliseconds;
        PackageSystem.ResourceChannel = QelVersion.ResChannel;
        Log.Info($"AssetsComponent Run Mode：{PlayMode} resChannel:{QelVersion.ResChannel},url:{m_ResourceManager.HostServerURL}");
    }

    /// <summary>
    /// Logs the error of an operation that has failed. A manifest that the key did not sign is also explained, once a run:
    /// a retry fetches the same manifest, which fails in the same way unless it was altered on its way. The key of the
    /// settings is then another deployment's, or the publisher has replaced the key since.
    /// </summary>
    public void LogFailure(PackageOperation operation)
    {
        Log.Error(EngineLog.Excerpt(operation.Error));
        if (operation.Error != ManifestFile.SignatureMismatch || _hasExplainedSignature)
            return;

        _hasExplainedSignature = true;
        Log.Error(
            $"The version {EngineLog.Excerpt(VersionHash)} is refused: its manifest was signed by another key than the"
            + " CONTENT_PUBLIC_KEY of the settings, or altered on its way. A client needs the deployment's content.key.pub as"
            + " its CONTENT_PUBLIC_KEY, which a restarted serve --write-settings writes.");
    }

    private async Task<bool> SucceedsAsync(PackageOperation operation)
    {
        await operation;
        if (operation.Status != OperationStatus.Succeeded)
            LogFailure(operation);

        return operation.Status == OperationStatus.Succeeded;
    }

    private int Parallel(int asked) => asked == UseDefault ? DownloadingMaxNum : asked;

    private int Retries(int asked) => asked == UseDefault ? FailedTryAgain : asked;
}

/// <summary>Which folder holds the cache.</summary>
public enum ReadWritePathType
{
    Unspecified = 0,
    TemporaryCache = 1,
    PersistentData = 2,
}
