using System.Text.Json;
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>Reads the content's version and starts the game logic. The machine does not wait for either.</summary>
public sealed class ProcedureStartGame : StartupProcedure
{
    /// <summary>Whether <c>GameApp.StartGameLogic</c> has been called and has returned.</summary>
    public bool HasStartedGameLogic { get; private set; }

    public override void OnEnter(StateMachine machine) => Run(StartAsync());

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
        machine.ChangeState<ProcedureGame>();

    private async Task StartAsync()
    {
        await ReadVersionAsync();
        await Wait.NextFrame();
        if (!TryCallGameApp(ProcedureLoadAssembly.MainLogicAssembly, "StartGameLogic", []))
            return;

        HasStartedGameLogic = true;

        // Setting the progress would stop a hiding that the gameplay has begun, or bring the window back.
        if (!UILoadMgr.Instance.HasBegunToHide)
            LaunchScreen.ShowProgress(100, LaunchText.StartingGame);
    }

    private static async Task ReadVersionAsync()
    {
        var file = await GameModule.Resource.LoadAssetAsync<TextAsset>(SettingsUtils.FrameworkGlobalSettings.m_VersionFilePath);
        try
        {
            using var json = JsonDocument.Parse(file.Text);
            var root = json.RootElement;
            MVersionHelper.SetVersion(new VersionBean
            {
                resourceVersion = root.TryGetProperty("resourceVersion", out var version) ? version.GetString() ?? "" : "",
                buildId = root.TryGetProperty("buildId", out var build) ? build.GetInt32() : 0,
            });
        }
        finally
        {
            GameModule.Resource.UnloadAsset(file);
        }

        MVersionHelper.PrintVersion();
    }
}
