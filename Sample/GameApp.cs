using GameMain;
using Qel.Engine;
using Qel.Framework;
using QelLibs;
using Sample;

/// <summary>Where the launcher hands over to the gameplay. It finds this type by its name, which has no namespace.</summary>
public static class GameApp
{
    private const string VistaPath = "Assets/Scenery/vista.png";
    private const string DecorPath = "Assets/Decor/blossoms.png";

    /// <param name="arguments">The first is the list of the hot-update assemblies.</param>
    public static void Entrance(object[] arguments) => QelAllocator.Init([]);

    public static void StartGameLogic() => StartAsync().Forget();

    private static async Task StartAsync()
    {
        Log.Info("[Sample] The game logic starts.");
        if (await LoadSpritesAsync() is not { } sprites)
            return;

        var screen = GardenScreen.Open(sprites);
        ShowWhenLoadedAsync(screen.Vista, VistaPath).Forget();
        DownloadTheRest(screen);

        var hidden = new TaskCompletionSource();
        UILoadMgr.Instance.TweenHide(hidden.SetResult);
        await hidden.Task;
        UILoadMgr.Instance.UnloadLaunchResources();
        // The version is the content's text, which could otherwise write lines of its own into the log.
        Log.Info($"[Sample] The screen is up, with content {EngineLog.Excerpt(MVersionHelper.ResourceVersion)}.");
    }

    /// <summary>Null when they cannot be had and the player gives up.</summary>
    private static async Task<SpriteCollection?> LoadSpritesAsync()
    {
        while (true)
        {
            try
            {
                return await GameModule.Resource.LoadAssetAsync<SpriteCollection>(GardenScreen.SpritesPath);
            }
            catch (FrameworkException exception)
            {
                if (!await StartupGateAwaiter.ShowRetryExitAsync(exception.Message))
                    return null;
            }
        }
    }

    /// <summary>A picture outside the first pack is fetched on demand. The screen does without one that cannot be had.</summary>
    private static async Task ShowWhenLoadedAsync(Image image, string path)
    {
        try
        {
            image.Show(await GameModule.Resource.LoadAssetAsync<Sprite>(path));
        }
        catch (FrameworkException exception)
        {
            Log.Warning($"[Sample] Going on without {path}: {exception.Message}");
        }
    }

    private static void DownloadTheRest(GardenScreen screen)
    {
        var download = new BackgroundDownloadMgr();
        download.OnProgress += ShowProgress;
        download.OnError += _ => screen.DownloadLine.Text = "The download will go on when it can";
        download.OnCompleted += Complete;
        ShowProgress();
        download.Start();

        // It does not start when the launcher has fetched everything.
        if (!download.hasStarted)
            Complete();

        void ShowProgress() => screen.DownloadLine.Text = $"Downloading more content: {(int)(100 * download.Progress)}%";

        void Complete()
        {
            screen.DownloadLine.Text = "All content is here";
            Log.Info("[Sample] The background download is complete.");
            ShowWhenLoadedAsync(screen.Board.Decor, DecorPath).Forget();
        }
    }
}
