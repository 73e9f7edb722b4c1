using System.Text;
using Qel.Engine;
using Qel.Framework;
using Qel.Widgets;

namespace Qel.Testing;

/// <summary>Delivers the assets that a test gives it, one frame after the request, and counts their references.</summary>
public sealed class TestAssetLoader : IAssetLoader
{
    private readonly Dictionary<string, Asset> _assets = [];

    /// <summary>Every location asked for, in order.</summary>
    public List<string> Requests { get; } = [];

    /// <summary>One entry for each reference that has not been given back.</summary>
    public List<string> Held { get; } = [];

    /// <summary>Null until the shut-down.</summary>
    public string[]? HeldAtShutdown { get; private set; }

    public void Add(string location, Asset asset) => _assets[location] = asset;

    /// <summary>The location's extension gives the kind of asset.</summary>
    public void Add(string location, string text) =>
        Add(location, AssetReader.Read(location, typeof(Asset), _ => Encoding.UTF8.GetBytes(text)));

    public async Task<T> LoadAssetAsync<T>(string location) where T : EngineObject
    {
        Requests.Add(location);
        await Wait.NextFrame();
        var asset = _assets.GetValueOrDefault(location) as T ?? throw new FrameworkException($"No asset '{location}'.");
        Held.Add(location);
        return asset;
    }

    public void UnloadAsset(string location)
    {
        if (!Held.Remove(location))
            throw new InvalidOperationException($"'{location}' was given back once too often.");
    }

    public async Task LoadScene(string location, SceneLoadMode mode) =>
        Scene.Load(await LoadAssetAsync<SceneAsset>(location), mode);

    /// <summary>The descriptor is the text under the package's name.</summary>
    public async Task<UIPackage> LoadUIPackageAsync(string pkgName)
    {
        var descriptor = await LoadAssetAsync<TextAsset>(pkgName);
        UnloadAsset(pkgName);
        return UIPackage.FindByName(pkgName) ?? UIPackage.Add(descriptor.Bytes, (_, _, _) => Task.FromResult<Asset?>(null));
    }

    public void Shutdown() => HeldAtShutdown = [.. Held];
}
