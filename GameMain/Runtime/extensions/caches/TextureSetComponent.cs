using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>
/// Puts textures from the disk cache, the web or the resources on display targets, and shares them by path once they have
/// arrived. A failure is logged and leaves the target as it is. Usable from the end of its first frame.
/// </summary>
public sealed partial class TextureSetComponent : AssetCacheComponent<TextureItemObject>
{
    private static ResourceComponent Resources => ComponentRegistry.Require<ResourceComponent>();

    private static WebRequestComponent WebRequests => ComponentRegistry.Require<WebRequestComponent>();

    /// <exception cref="FrameworkException">There is no such file: test <see cref="HasFile"/> first.</exception>
    public void SetTextureByFileSystem(ISetTexture2dObject setTexture2dObject)
    {
        if (ServeFromPool(setTexture2dObject))
            return;

        var path = setTexture2dObject.Texture2dFilePath;
        if (m_TextureFileSystem is null || Read(m_TextureFileSystem, path) is not { } bytes)
            Register(setTexture2dObject, null, TextureLoad.FromFileSystem);
        else if (Decode(path, bytes) is { } texture)
            Register(setTexture2dObject, texture, TextureLoad.FromFileSystem);
    }

    /// <param name="saveFilePath">Unless empty, the name under which the download is kept in the disk cache.</param>
    public void SetTextureByNetwork(ISetTexture2dObject setTexture2dObject, string? saveFilePath = null)
    {
        if (ServeFromPool(setTexture2dObject))
            return;

        var data = WebGetTextureData.Create(setTexture2dObject, this, saveFilePath);
        WebRequests.AddWebRequest(setTexture2dObject.Texture2dFilePath, userData: data);
    }

    /// <summary>As <see cref="SetTextureByNetwork"/>, through the awaitable web request. It returns at once.</summary>
    public void SetTextureByNetworkAsync(ISetTexture2dObject setTexture2dObject, string? saveFilePath = null)
    {
        if (!ServeFromPool(setTexture2dObject))
            DownloadAsync(setTexture2dObject, saveFilePath).Forget();
    }

    public void SetTextureByResources(ISetTexture2dObject setTexture2dObject)
    {
        if (ServeFromPool(setTexture2dObject))
            return;

        var callbacks = new LoadAssetCallbacks(OnLoadAssetSuccess, OnLoadAssetFailure);
        Resources.LoadAssetAsync(setTexture2dObject.Texture2dFilePath, typeof(Texture), callbacks, setTexture2dObject);
    }

    /// <summary>As <see cref="SetTextureByResources"/>, through the awaitable load. It returns at once.</summary>
    public void SetTextureByResourcesAsync(ISetTexture2dObject setTexture2dObject)
    {
        if (ServeFromPool(setTexture2dObject))
            return;

        var path = setTexture2dObject.Texture2dFilePath;
        Resources.LoadAssetAsync<Texture>(path, texture =>
        {
            if (!GiveBackIfShutDown(path))
                Register(setTexture2dObject, texture, TextureLoad.FromResource);
        });
    }

    protected override void OnStart() => StartAsync().Forget();

    protected override void OnShutdown()
    {
        base.OnShutdown();
        if (ComponentRegistry.Get<EventComponent>() is { } events)
        {
            events.Unsubscribe<WebRequestSucceeded>(OnWebGetTextureSuccess);
            events.Unsubscribe<WebRequestFailed>(OnWebGetTextureFailure);
        }
    }

    private async Task StartAsync()
    {
        await Wait.EndOfFrame();

        // Gone within its first frame: a subscription now would never be taken back.
        if (IsShutDown)
            return;

        CreatePool("TexturePool");
        OpenDiskCache();

        var events = ComponentRegistry.Require<EventComponent>();
        events.Subscribe<WebRequestSucceeded>(OnWebGetTextureSuccess);
        events.Subscribe<WebRequestFailed>(OnWebGetTextureFailure);
    }

    private async Task DownloadAsync(ISetTexture2dObject target, string? saveFilePath)
    {
        var result = await WebRequests.AddWebRequestAsync(target.Texture2dFilePath);
        if (IsShutDown)
            return;

        if (result.Bytes is { } bytes)
            AcceptDownload(target, bytes, saveFilePath);
        else
            LogFailure(target.Texture2dFilePath, result.ErrorMessage);
    }

    private void OnWebGetTextureSuccess(WebRequestSucceeded answer)
    {
        if (answer.UserData is not WebGetTextureData { m_SetTexture2dObject: { } target } data || data.m_UserData != this)
            return;

        AcceptDownload(target, answer.Bytes, data.m_FilePath);
        ReferencePool.Return(data);
    }

    private void OnWebGetTextureFailure(WebRequestFailed failed)
    {
        if (failed.UserData is not WebGetTextureData data || data.m_UserData != this)
            return;

        LogFailure(failed.Uri, failed.ErrorMessage);
        ReferencePool.Return(data);
    }

    private void AcceptDownload(ISetTexture2dObject target, byte[] bytes, string? saveFilePath)
    {
        // A hotspot's log-in page comes with a success status too, and must not end up in the disk cache.
        if (Decode(target.Texture2dFilePath, bytes) is not { } texture)
            return;

        if (!string.IsNullOrEmpty(saveFilePath))
            SaveTexture(saveFilePath, bytes);
        Register(target, texture, TextureLoad.FromNet);
    }

    private void OnLoadAssetSuccess(string assetName, object? asset, float duration, object? userdata)
    {
        if (GiveBackIfShutDown(assetName))
            return;

        if (asset is Texture texture)
        {
            Register((ISetTexture2dObject)userdata!, texture, TextureLoad.FromResource);
            return;
        }

        Log.Error($"Load Texture2D failure asset type is {asset?.GetType()}.");
        Resources.UnloadAsset(assetName);
    }

    private static void OnLoadAssetFailure(string assetName, LoadAssetStatus status, string errorMessage, object? userdata) =>
        LogFailure(assetName, errorMessage);

    private bool ServeFromPool(ISetTexture2dObject target)
    {
        if (!Pool.TrySpawn(target.Texture2dFilePath, out var item))
            return false;

        SetTexture(target, item.Texture);
        return true;
    }

    private void Register(ISetTexture2dObject target, Texture? texture, TextureLoad source)
    {
        var owner = source == TextureLoad.FromResource ? Resources : null;
        var item = TextureItemObject.Create(target.Texture2dFilePath, texture, source, owner);
        Pool.Register(item, spawned: true);
        SetTexture(target, item.Texture);
    }

    private void SetTexture(ISetTexture2dObject target, Texture texture)
    {
        Track(target, texture);
        target.SetTexture(texture);
    }

    private static Texture? Decode(string path, byte[] bytes)
    {
        try
        {
            return Texture.Decode(bytes);
        }
        catch (InvalidDataException exception)
        {
            LogFailure(path, exception.Message);
            return null;
        }
    }

    private static void LogFailure(string path, string errorMessage) =>
        Log.Error($"Can not load texture '{path}': {errorMessage}");
}
