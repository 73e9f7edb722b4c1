using Qel.Engine;

namespace Qel.Framework;

/// <summary>Loads scenes through the asset loader and tells the outcome as an event.</summary>
public sealed class SceneComponent : FrameworkComponent
{
    /// <summary>Ends in <see cref="SceneLoaded"/> or <see cref="SceneLoadFailed"/>.</summary>
    public void LoadScene(string sceneAssetName, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadAndTellAsync(sceneAssetName, mode).Forget();

    private async Task LoadAndTellAsync(string sceneAssetName, SceneLoadMode mode)
    {
        try
        {
            await Assets.LoadScene(sceneAssetName, mode);
            Announce(new SceneLoaded(sceneAssetName));
        }
        catch (Exception exception)
        {
            Announce(new SceneLoadFailed(sceneAssetName, exception.Message));
        }
    }
}

/// <summary>A scene's objects exist.</summary>
public sealed record SceneLoaded(string SceneAssetName) : IEvent;

/// <summary>A scene could not be loaded.</summary>
public sealed record SceneLoadFailed(string SceneAssetName, string ErrorMessage) : IEvent;
