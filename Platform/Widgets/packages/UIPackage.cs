using System.Text.Json;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>Fetches one texture or sound of a package, by its file's name and its extension (with the dot).</summary>
public delegate Task<Asset?> PackageAssetLoader(string resourceName, string extension, Type assetType);

/// <summary>
/// A JSON descriptor and the images and sounds that it names. The files of a package "Shop" lie side by side as
/// Shop_ui.bytes, Shop_coin.png and so on.
/// <code>
/// { "id": "a1b2c3d4", "name": "Shop", "dependencies": [{ "name": "Common" }], "items": [
///   { "kind": "image", "name": "coin", "file": "coin.png", "border": [l, t, r, b], "branches": { "Korean": "coinKorean" } },
///   { "kind": "sound", "name": "ring", "file": "ring.mp3" },
///   { "kind": "panel" or "button" or "progressBar", "name": "Main", "id": "m1", "size": [w, h], "children": [] } ] }
/// </code>
/// An item's address is "ui://Shop/Main" or "ui://a1b2c3d4m1". Each kind of widget describes its own members.
/// </summary>
public sealed class UIPackage
{
    public const string UrlPrefix = "ui://";

    /// <summary>What a descriptor's file name ends in, behind the package's name and an underscore.</summary>
    public const string DescriptorTag = "ui";

    private readonly Dictionary<string, PackageItem> _itemsByName;
    private readonly PackageAssetLoader _loadAsset;
    private readonly Action<Asset> _releaseAsset;
    private bool _isRemoved;

    private UIPackage(byte[] descriptor, PackageAssetLoader loadAsset, Action<Asset> releaseAsset)
    {
        using var document = JsonDocument.Parse(
            new MemoryStream(descriptor), new() { CommentHandling = JsonCommentHandling.Skip });
        var data = new WidgetData(this, document.RootElement.Clone());
        Id = data.RequiredText("id");
        Name = data.RequiredText("name");
        Dependencies = [.. data.Items("dependencies").Select(dependency => dependency.Text("name") ?? "")];
        _itemsByName = data.Items("items").Select(item => new PackageItem(this, item)).ToDictionary(item => item.Name);
        (_loadAsset, _releaseAsset) = (loadAsset, releaseAsset);
    }

    /// <summary>Chooses among the variants of items, for the widgets that are created from now on.</summary>
    public static string Branch { get; set; } = "";

    /// <summary>Takes back the assets that came from a <see cref="PackageAssetLoader"/>. Without it they are destroyed.</summary>
    public static Action<Asset>? CustomDestroy { get; set; }

    public string Id { get; }

    public string Name { get; }

    /// <summary>The names of the packages whose items this one uses. Adding them is up to the caller.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>
    /// Adds the package in a folder of the built-in resources, which bears its name, unless it is added already.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such package.</exception>
    /// <exception cref="InvalidDataException">The descriptor is faulty.</exception>
    public static UIPackage Add(string folder)
    {
        var name = Path.GetFileName(folder);
        if (FindByName(name) is { } known)
            return known;

        var prefix = $"{folder}/{name}_";
        var descriptor = BuiltinResources.Load<TextAsset>(prefix + DescriptorTag)
            ?? throw new FileNotFoundException($"The built-in resources hold no UI package at '{folder}'.");

        return Add(descriptor.Bytes, LoadBuiltin, asset => asset.Destroy());

        Task<Asset?> LoadBuiltin(string resourceName, string extension, Type assetType) => Task.FromResult<Asset?>(
            assetType == typeof(Texture)
                ? BuiltinResources.Load<Texture>(prefix + resourceName)
                : BuiltinResources.Load<SoundClip>(prefix + resourceName));
    }

    /// <summary>Adds a package and starts to load its assets. It can be used at once: pictures appear as they arrive.</summary>
    /// <exception cref="InvalidDataException">The descriptor is faulty, or its name or id is taken.</exception>
    public static UIPackage Add(byte[] descriptor, PackageAssetLoader loadAsset) =>
        Add(descriptor, loadAsset, asset => (CustomDestroy ?? (unwanted => unwanted.Destroy()))(asset));

    public static UIPackage? FindByName(string name) => Stage.Current.Packages.Find(package => package.Name == name);

    public static UIPackage? FindById(string id) => Stage.Current.Packages.Find(package => package.Id == id);

    /// <summary>Forgets a package and gives its assets back. False when there is none of that id or name.</summary>
    public static bool Remove(string idOrName)
    {
        if ((FindById(idOrName) ?? FindByName(idOrName)) is not { } package)
            return false;

        Stage.Current.Packages.Remove(package);
        package._isRemoved = true;
        foreach (var item in package._itemsByName.Values)
        {
            if (item.Asset is { } asset)
                EngineLog.Guard(package._releaseAsset, asset);

            item.Asset = null;
        }

        return true;
    }

    /// <summary>A new panel that is on no stage yet, or null when there is no such package or item.</summary>
    /// <exception cref="InvalidDataException">The item's data is faulty.</exception>
    /// <exception cref="InvalidCastException">A child is not of the kind that its bound class expects.</exception>
    public static Panel? Create(string packageName, string itemName)
    {
        try
        {
            return FindByName(packageName)?.ItemNamed(itemName) is { } item ? WidgetFactory.Create(item) : null;
        }
        catch (Exception exception) when (WidgetData.IsFault(exception))
        {
            throw new InvalidDataException($"{UrlPrefix}{packageName}/{itemName}: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Loads the assets that the package does not hold: those that failed, or were destroyed meanwhile. Ends when no load is
    /// left running. A failure is logged and leaves its pictures blank.
    /// </summary>
    public async Task ReloadAssetsAsync()
    {
        foreach (var item in _itemsByName.Values)
        {
            if (item is { AssetType: not null, Asset: null or { IsDestroyed: true }, Loading.IsCompleted: true } && !_isRemoved)
                item.Loading = LoadAsync(item);
        }

        await WaitForAssetsAsync();
    }

    /// <summary>Ends when every asset has arrived or failed.</summary>
    public async Task WaitForAssetsAsync()
    {
        foreach (var item in _itemsByName.Values)
            await item.Loading;
    }

    internal static PackageItem? FindItem(string url)
    {
        if (url.StartsWith(UrlPrefix, StringComparison.Ordinal) && url[UrlPrefix.Length..].Split('/') is [var package, var name])
            return FindByName(package)?.ItemNamed(name);

        return Stage.Current.Packages.SelectMany(package => package._itemsByName.Values).FirstOrDefault(item => item.Url == url);
    }

    internal PackageItem? ItemNamed(string name) => _itemsByName.GetValueOrDefault(name);

    private static UIPackage Add(byte[] descriptor, PackageAssetLoader loadAsset, Action<Asset> releaseAsset)
    {
        UIPackage package;
        try
        {
            package = new UIPackage(descriptor, loadAsset, releaseAsset);
        }
        catch (Exception exception) when (WidgetData.IsFault(exception))
        {
            throw new InvalidDataException($"The descriptor of a UI package is faulty: {exception.Message}", exception);
        }

        if ((FindByName(package.Name) ?? FindById(package.Id)) is { } other)
            throw new InvalidDataException($"The UI package '{package.Name}' has the name or the id of '{other.Name}'.");

        Stage.Current.Packages.Add(package);
        package.ReloadAssetsAsync().Forget();
        return package;
    }

    private async Task LoadAsync(PackageItem item)
    {
        try
        {
            var (name, extension) = (Path.GetFileNameWithoutExtension(item.File), Path.GetExtension(item.File));
            var asset = await _loadAsset(name, extension, item.AssetType!)
                ?? throw new FileNotFoundException("There is no such file.");

            if (_isRemoved)
                _releaseAsset(asset);
            else
                item.Asset = asset;
        }
        catch (Exception exception)
        {
            EngineLog.Error($"The UI package '{Name}' cannot load {item.File}: {exception.Message}");
        }
    }
}
