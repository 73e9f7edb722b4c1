using Qel.Engine;
using Qel.Framework;
using Qel.Widgets;

namespace GameMain;

// UI packages: their textures and sounds are ordinary loads, which the toolkit gives back when a package is removed.
public sealed partial class ResourceManager
{
    public ResourceManager() => UIPackage.CustomDestroy = UnloadAsset;

    public static string GetUIPackageDescPath(string pkgName) => UIPackageFilePath(pkgName, UIPackage.DescriptorTag, ".bytes");

    /// <summary>The package, once its assets have arrived or failed. The packages that it depends on are not loaded.</summary>
    public Task<UIPackage> LoadUIPackageAsync(string pkgName) => LoadUIPackageAsync(pkgName, null, null);

    /// <summary>
    /// Loads a package, then <paramref name="dependPkgs"/> and those that it declares. The success callback hears of each new
    /// texture and sound, and last of the package itself, by its name and without an asset.
    /// </summary>
    public void LoadUIPackagesAsync(
        string pkgName, LoadAssetCallbacks? callbacks, object? userData, params string?[]? dependPkgs) =>
        LoadUIPackagesAndCallAsync(pkgName, callbacks, userData, dependPkgs ?? []).Forget();

    public void UnloadUIPackageDesc(string pkgName) => UnloadAsset(GetUIPackageDescPath(pkgName));

    private static string UIPackageFilePath(string pkgName, string resourceName, string extension) =>
        $"{SettingsUtils.FrameworkGlobalSettings.m_UIResourceFolder}{pkgName}/{pkgName}_{resourceName}{extension}";

    private async Task LoadUIPackagesAndCallAsync(
        string pkgName, LoadAssetCallbacks? callbacks, object? userData, string?[] dependPkgs)
    {
        if (string.IsNullOrEmpty(pkgName))
            throw new FrameworkException("Asset name is invalid.");
        if (callbacks is null)
            throw new FrameworkException("Load asset callbacks is invalid.");

        var startSeconds = EngineTime.Seconds;
        try
        {
            var package = await LoadUIPackageAsync(pkgName, callbacks, userData);
            foreach (var name in dependPkgs.Union(package.Dependencies))
            {
                if (!string.IsNullOrEmpty(name))
                    await LoadUIPackageAsync(name, callbacks, userData);
            }
        }
        catch (Exception exception)
        {
            callbacks.Failure?.Invoke(pkgName, LoadAssetStatus.NotReady, exception.Message, userData);
            throw;
        }

        callbacks.Success?.Invoke(pkgName, null, (float)(EngineTime.Seconds - startSeconds), userData);
    }

    private async Task<UIPackage> LoadUIPackageAsync(string pkgName, LoadAssetCallbacks? callbacks, object? userData)
    {
        if (UIPackage.FindByName(pkgName) is { } known)
        {
            await known.ReloadAssetsAsync();
            return known;
        }

        var startSeconds = EngineTime.Seconds;
        var descriptor = await LoadUIPackageDescAsync(pkgName);

        // Another request may have added the package while this one was waiting for the descriptor.
        var package = UIPackage.FindByName(pkgName) ?? UIPackage.Add(descriptor, LoadResourceAsync);
        await package.WaitForAssetsAsync();
        return package;

        async Task<Asset?> LoadResourceAsync(string resourceName, string extension, Type assetType)
        {
            var asset = (Asset)await LoadAssetAsync(UIPackageFilePath(pkgName, resourceName, extension), assetType);
            EngineLog.Guard(() =>
                callbacks?.Success?.Invoke(resourceName, asset, (float)(EngineTime.Seconds - startSeconds), userData));
            return asset;
        }
    }

    private async Task<byte[]> LoadUIPackageDescAsync(string pkgName)
    {
        if (string.IsNullOrEmpty(pkgName))
            throw new FrameworkException("Asset name is invalid.");

        // A load that throws holds no reference, so there is one to give back only past this line.
        var asset = await LoadAssetAsync(GetUIPackageDescPath(pkgName), typeof(TextAsset));
        UnloadUIPackageDesc(pkgName);
        return asset is TextAsset { Bytes: [_, ..] bytes }
            ? bytes
            : throw new FrameworkException($"Asset name '{pkgName}' is invalid.");
    }
}
