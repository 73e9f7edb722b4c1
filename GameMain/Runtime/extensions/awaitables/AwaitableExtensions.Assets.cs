using Qel.Engine;
using Qel.Framework;

namespace GameMain;

public static partial class AwaitableExtensions
{
    /// <summary>
    /// Fails its task with a <see cref="FrameworkException"/> unless a living <typeparamref name="T"/> is delivered. The
    /// component's own method of this name hides this one, so call it through the class.
    /// </summary>
    public static Task<T> LoadAssetAsync<T>(ResourceComponent resourceComponent, string assetName) where T : EngineObject
    {
        TipsSubscribeEvent();
        var source = new TaskCompletionSource<T>();
        resourceComponent.LoadAssetAsync(assetName, typeof(T), new LoadAssetCallbacks(OnSuccess, OnFailure), null);

        // For an empty name the component calls neither callback.
        if (string.IsNullOrEmpty(assetName))
            Fail("Asset name is invalid.");
        return source.Task;

        void OnSuccess(string name, object? asset, float duration, object? userData)
        {
            if (asset is T { IsDestroyed: false } wanted)
            {
                source.SetResult(wanted);
                return;
            }

            // The caller never sees this asset, and so could never give its reference back.
            if (asset is not null)
                resourceComponent.UnloadAsset(name);
            Fail($"Load asset failure load type is {asset?.GetType()} but asset type is {typeof(T)}.");
        }

        void OnFailure(string name, LoadAssetStatus status, string errorMessage, object? userData) => Fail(errorMessage);

        void Fail(string errorMessage) => source.TrySetException(new FrameworkException(errorMessage));
    }

    /// <summary>All the assets, in the order of their names, or none and the error of the first that failed.</summary>
    public static async Task<T[]?> LoadAssetsAsync<T>(this ResourceComponent resourceComponent, string[]? assetName)
        where T : EngineObject
    {
        TipsSubscribeEvent();
        if (assetName is null)
            return null;

        var loads = Array.ConvertAll(assetName, name => LoadAssetAsync<T>(resourceComponent, name));
        try
        {
            return await Task.WhenAll(loads);
        }
        catch
        {
            foreach (var load in loads.Where(load => load.IsCompletedSuccessfully))
                resourceComponent.UnloadAsset(load.Result);
            throw;
        }
    }

    /// <summary>Returns at once. A failed load goes to the console and the callback is not called.</summary>
    public static void LoadAssetAsync<T>(this ResourceComponent resourceComponent, string assetName, Action<T>? callback)
        where T : EngineObject
    {
        LoadAndCallAsync().Forget();

        async Task LoadAndCallAsync()
        {
            var asset = await resourceComponent.LoadAssetAsync<T>(assetName);
            callback?.Invoke(asset);
        }
    }
}
