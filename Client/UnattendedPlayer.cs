using GameMain;
using GameUI.Launch;
using Qel.Engine;
using Qel.Framework;
using Qel.Widgets;

namespace Client;

/// <summary>
/// Stands in for a person: reads the dialogs out, answers them, and ends the run when nothing is left to see, or when its
/// time limit is up.
/// </summary>
/// <param name="answers">True for confirm.</param>
/// <param name="timeLimitSeconds">In the engine's real time.</param>
/// <param name="end">Where the player gives its reason to end; the client writes the line once its shut-down is over.</param>
internal sealed class UnattendedPlayer(bool[] answers, int timeLimitSeconds, RunEnd end) : Component
{
    // Longer than the launcher ever waits by itself, which is for four tries at a stalled file.
    private const double PatienceSeconds = 300;

    private int _answered;
    private bool _wasLaunchUIAvailable;
    private bool _isLaunchUIUnloaded;
    private (ProcedureBase? Procedure, long DownloadedBytes, int Answered) _lastProgress;
    private double _lastProgressSeconds;
    private bool _isOutOfTime;

    public bool HasGameplayStarted =>
        !_isOutOfTime && StartupHalt.Reason is null && (_isLaunchUIUnloaded || HasStartedGameLogic);

    private static bool HasStartedGameLogic => StartGame is { HasStartedGameLogic: true };

    private static ProcedureStartGame? StartGame => GameModule.Procedure.Machine?.States.OfType<ProcedureStartGame>().Single();

    private static LaunchPopView? OpenDialog => Stage.Root.Children.OfType<LaunchPop>().FirstOrDefault()?.View;

    /// <inheritdoc cref="UnattendedPlayer(bool[], int, RunEnd)"/>
    public static UnattendedPlayer Begin(bool[] answers, int timeLimitSeconds, RunEnd end)
    {
        var owner = new SceneObject("Unattended player");
        owner.KeepAcrossScenes();
        return owner.Add(new UnattendedPlayer(answers, timeLimitSeconds, end));
    }

    /// <summary>
    /// Watches the time limit from outside the frame loop as well, for a gameplay that keeps the main thread from it. To be
    /// disposed of once the loop has ended.
    /// </summary>
    public ForcedExit WatchTimeLimit(int exitCode) => end.ForceAt(
        TimeSpan.FromSeconds(timeLimitSeconds - EngineTime.RealSeconds) + TimeSpan.FromSeconds(RunEnd.PatienceSeconds),
        () => $"the time limit of {Seconds(timeLimitSeconds)} is up, and the gameplay has not given the main thread back",
        exitCode);

    /// <summary>Gives the reason to end and quits, unless the run has a reason to end already.</summary>
    public void End(string reason)
    {
        if (end.Give(reason))
            Application.Quit();
    }

    protected override void OnUpdate()
    {
        // Once somebody else has asked to quit, the client gives the reason when the loop has ended.
        if (end.HasReason || !Application.IsPlaying)
            return;

        if (_isLaunchUIUnloaded)
            End("the gameplay has taken over");
        else if (StartupHalt.Reason is not null)
            End("the start-up has stopped for good");
        else if (!UILoadMgr.Instance.IsAvailable && !_wasLaunchUIAvailable)
            End("the launch screen could not be built");
        else if (OpenDialog is { } dialog)
            Answer(dialog);
        else if (EngineTime.RealSeconds > timeLimitSeconds)
            RunOutOfTime();
        else if (!HasStartedGameLogic && HasStalled())
            End($"nothing has happened for {PatienceSeconds} seconds");

        _isLaunchUIUnloaded = _wasLaunchUIAvailable && !UILoadMgr.Instance.IsAvailable;
        _wasLaunchUIAvailable |= UILoadMgr.Instance.IsAvailable;
    }

    private void RunOutOfTime()
    {
        _isOutOfTime = true;
        var procedure = GameModule.Procedure.CurrentProcedure?.GetType().Name ?? "no procedure";
        var awaited = (HasStartedGameLogic, UILoadMgr.Instance.HasBegunToHide) switch
        {
            (false, _) => $"the start-up to reach the gameplay, in {procedure}",
            (true, true) => "the gameplay to unload the launch UI with UILoadMgr.Instance.UnloadLaunchResources()",
            (true, false) => "the gameplay to take over, which it does by hiding the launch UI with UILoadMgr.Instance.TweenHide"
                + " and then unloading it with UILoadMgr.Instance.UnloadLaunchResources()",
        };
        End($"the time limit of {Seconds(timeLimitSeconds)} is up, and the run was still waiting for {awaited}");
    }

    private static string Seconds(int count) => count == 1 ? "1 second" : $"{count} seconds";

    private void Answer(LaunchPopView dialog)
    {
        EngineLog.Info($"[dialog] {dialog.m_Title.Text}: {dialog.m_Content.Text.ReplaceLineEndings(" ")}");
        if (_answered == answers.Length)
        {
            End("no answer is left for this dialog");
            return;
        }

        var confirms = answers[_answered++];
        var answer = confirms ? "confirm" : "cancel";
        EngineLog.Info($"[answer] {answer}");
        (confirms ? dialog.m_confirm : dialog.m_cancel).Press();
        if (!Application.IsPlaying)
            End($"the answer {answer} has closed the client");
    }

    /// <summary>Sees the launcher's progress alone: what a running gameplay does, only the time limit bounds.</summary>
    private bool HasStalled()
    {
        var downloadedBytes = GameModule.Resource.Downloader?.CurrentDownloadBytes ?? 0;
        var progress = (GameModule.Procedure.CurrentProcedure, downloadedBytes, _answered);
        if (progress != _lastProgress)
            (_lastProgress, _lastProgressSeconds) = (progress, EngineTime.RealSeconds);

        return EngineTime.RealSeconds - _lastProgressSeconds > PatienceSeconds;
    }
}
