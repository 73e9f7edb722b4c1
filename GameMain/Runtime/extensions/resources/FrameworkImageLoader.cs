using Qel.Engine;
using Qel.Framework;
using Qel.Widgets;

namespace GameMain;

/// <summary>
/// A loader whose external addresses are asset locations. It holds one reference for as long as it shows an image.
/// </summary>
public sealed class FrameworkImageLoader : Loader
{
    private const int MaxRetries = 1;

    private string? _loadedPath;

    // Tells the load that is wanted from those that were given up, even when they are of the same address.
    private int _generation;

    private ResourceManager Resources => field ??= GameModule.Resource.Manager;

    /// <summary>Releases the images of all the loaders below a panel that show an asset.</summary>
    public static void ReleaseExternalIn(Panel? component)
    {
        foreach (var loader in component?.Descendants().OfType<Loader>() ?? [])
        {
            if (loader.Url.StartsWith("Assets/", StringComparison.Ordinal))
                loader.Url = "";
        }
    }

    protected override void LoadExternal() => LoadAsync(Url, _generation).Forget();

    // A load that is still running gives its own reference back when it arrives.
    protected override void FreeExternal()
    {
        _generation++;
        if (_loadedPath is not null)
            Resources.UnloadAsset(_loadedPath);

        _loadedPath = null;
    }

    private async Task LoadAsync(string path, int generation)
    {
        for (var retryCount = 0; generation == _generation; retryCount++)
        {
            var sprite = await TryLoadAsync(path);
            if (generation != _generation)
            {
                if (sprite is not null)
                    Resources.UnloadAsset(path);
            }
            else if (sprite is not null)
            {
                _loadedPath = path;
                ShowExternal(sprite);
                return;
            }
            else if (retryCount == MaxRetries)
            {
                ReportFailure();
                return;
            }
            else
            {
                await Wait.NextFrame();
            }
        }
    }

    /// <summary>Holds a reference only when it gives a sprite.</summary>
    private async Task<Sprite?> TryLoadAsync(string path)
    {
        try
        {
            // Whoever loaded the location first has chosen between a sprite and a bare texture.
            var asset = await Resources.LoadAssetAsync(path, typeof(Sprite));
            if (asset is Qel.Engine.Sprite or Texture)
                return asset as Sprite ?? new Sprite((Texture)asset);

            Resources.UnloadAsset(path);
            Log.Warning($"'{path}' is no image.");
        }
        catch (FrameworkException exception)
        {
            Log.Warning(exception.Message);
        }

        return null;
    }
}
