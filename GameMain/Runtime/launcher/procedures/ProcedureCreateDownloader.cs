using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>Prepares the download of everything that the device lacks, and always asks the player first.</summary>
public sealed class ProcedureCreateDownloader : StartupProcedure
{
    private const int ParallelDownloads = 10;
    private const int Retries = 3;

    public override void OnEnter(StateMachine machine)
    {
        LaunchScreen.Show(LaunchText.CreatingDownloader);
        Report(LaunchStep.CreateDownloader);
        Run(CreateAsync(machine, Guard.Begin()));
    }

    // Unlike the dialog, the step itself ends its work even when the procedure has been left meanwhile.
    private async Task CreateAsync(StateMachine machine, int generation)
    {
        await Wait.NextFrame();
        var downloader = GameModule.Resource.CreateResourceDownloader(ParallelDownloads, Retries);
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("Not found any download files !");
            machine.ChangeState<ProcedureDownloadOver>();
            return;
        }

        Log.Info($"Found total {downloader.TotalDownloadCount} files, {downloader.TotalDownloadBytes} bytes");
        AskToDownload(generation, downloader, machine.ChangeState<ProcedureDownloadFile>);
    }
}
