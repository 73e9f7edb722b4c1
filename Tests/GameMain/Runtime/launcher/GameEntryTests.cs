/*
 * Starts the client through the fixture and checks both ends of its life. One test reads what
 * launching has bound, the log and the procedures, then shuts the framework down. The other runs
 * on to the gameplay and answers a retry dialog raised from there.
 */
using QelLibs;

namespace GameMain.Tests;

public sealed class GameEntryTests : LauncherFixture
{
    [Fact]
    public void The_entry_binds_the_log_and_the_procedures_and_goes_with_the_framework()
    {
        RuntimeFactoryRegistrar.Register();
        Launch();
        GameLog.Error("from the core");

        Assert.Contains("from the core", Assert.Single(Game.Errors));
        Assert.Equal(
            [
                typeof(ProcedureClearCache), typeof(ProcedureCreateDownloader), typeof(ProcedureCreateFirstPackDownloader),
                typeof(ProcedureDownloadFile), typeof(ProcedureDownloadOver), typeof(ProcedureGame), typeof(ProcedureInitPackage),
                typeof(ProcedureInitResources), typeof(ProcedureLaunchLoad), typeof(ProcedureLoadAssembly),
                typeof(ProcedurePreload), typeof(ProcedureSplash), typeof(ProcedureStartGame), typeof(ProcedureUpdateManifest),
                typeof(ProcedureUpdateVersion), typeof(ProcedureLaunch),
            ],
            GameModule.Procedure.Machine!.States.Select(state => state.GetType()));
        Assert.IsType<ProcedureLaunch>(Procedure);

        // Both are captured before the shutdown, because GameModule.Instance gives a different
        // module afterwards.
        var (entry, module) = (GameModule.Base.Object, GameModule.Instance);
        GameModule.Base.Shutdown();
        Game.Step();
        Assert.True(entry.IsDestroyed);
        Assert.NotSame(module, GameModule.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gameplays_retry_dialog_gives_the_answer_and_closes_the_application_on_cancel(bool confirms)
    {
        Launch();
        RunToGameplay();

        // The answer stays pending until a button is pressed, so it is awaited only at the end.
        var answer = StartupGateAwaiter.ShowRetryExitAsync("the detail");
        Assert.EndsWith("\nthe detail", RunToDialog(LaunchText.DownloadFailed));
        (confirms ? (Action)Confirm : Cancel)();

        // Confirming expects (true, false), an answer of true and no exit code; cancelling expects
        // the reverse.
        Assert.Equal((confirms, !confirms), (Game.Await(answer), Game.Loop.ExitCode is not null));
    }
}
