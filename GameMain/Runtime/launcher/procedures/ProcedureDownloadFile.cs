/*
 * Fetches the files of GameModule.Resource.Downloader, which an earlier procedure must have
 * created. OnEnter starts DownloadAsync, which attaches the callbacks, begins the download and
 * awaits its end. Success leads to ProcedureDownloadOver, while an error opens a dialog whose
 * answer calls CreateDownloader. The field keeps the downloader so that OnLeave can detach and
 * cancel it.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;

namespace GameMain;

/// <summary>Runs the downloader that was created last, behind the progress bar. Leaving cancels it.</summary>
public sealed class ProcedureDownloadFile : StartupProcedure
{
    private Downloader? _downloader;

    public override void OnEnter(StateMachine machine)
    {
        var generation = Guard.Begin();
        Report(LaunchStep.Download);
        LaunchScreen.Show(LaunchText.StartingDownload);
        Run(DownloadAsync(machine, generation));
    }

    public override void OnLeave(StateMachine machine, bool isShutdown)
    {
        base.OnLeave(machine, isShutdown);
        // Nothing is held if the procedure is left before DownloadAsync took a downloader.
        // Otherwise the callbacks are cleared before the cancellation, so that it cannot reach the
        // screen through them.
        if (_downloader is not { } downloader)
            return;

        (_downloader, downloader.ProgressCallback, downloader.ErrorCallback) = (null, null, null);
        downloader.CancelDownload();
    }

    private async Task DownloadAsync(StateMachine machine, int generation)
    {
        var downloader = _downloader = GameModule.Resource.Downloader!;
        downloader.ProgressCallback = ShowProgress;
        downloader.ErrorCallback = error =>
        {
            if (!Guard.IsCurrent(generation))
                return;

            // The dialog is for a player; the line says which file failed, and why.
            Log.Error($"Downloading {EngineLog.Excerpt(error.FileName)} failed: {EngineLog.Excerpt(error.Error)}");
            Ask(generation, LaunchText.DownloadFailed, () => CreateDownloader(machine));
        };
        downloader.BeginDownload();
        await downloader;

        // Any other status changes no state here; after an error the dialog of the callback leads
        // on.
        if (Guard.IsCurrent(generation) && downloader.Status == OperationStatus.Succeeded)
            machine.ChangeState<ProcedureDownloadOver>();
    }

    /// <summary>
    /// Progress is a fraction, so 0.1234567 is shown as 12.35 percent.
    /// </summary>
    private static void ShowProgress(DownloadProgress progress) => LaunchScreen.ShowProgress(
        MathF.Round(progress.Progress * 100, 2),
        LaunchText.Downloading, Mebibytes(progress.CurrentBytes), Mebibytes(progress.TotalBytes));
}
