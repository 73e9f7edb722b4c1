/*
 * Sizes the download for PlayWhileDownloadDefine.FirstPackTags and chooses the next procedure.
 * OnEnter starts CreateAsync, which lets a frame pass and then creates the downloader. With no
 * files it goes to ProcedureDownloadOver, else to ProcedureDownloadFile, at once or after the
 * player agrees. That procedure picks the downloader up from GameModule.Resource, so none is
 * passed on.
 */
using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>Prepares the download of what the game needs to start. It asks only for a large pack on carrier data.</summary>
public sealed class ProcedureCreateFirstPackDownloader : StartupProcedure
{
    /// <summary>
    /// 10 &lt;&lt; 20 is 10,485,760 bytes, or 10 MiB. A pack of exactly that size still starts
    /// unasked.
    /// </summary>
    private const long MaxUnaskedBytes = 10 << 20;
    private const int AmpleMemoryMegabytes = 4096;
    private const int Retries = 3;

    public override void OnEnter(StateMachine machine)
    {
        LaunchScreen.Show(LaunchText.CreatingDownloader);
        Report(LaunchStep.CreateDownloader);
        Run(CreateAsync(machine, Guard.Begin()));
    }

    private async Task CreateAsync(StateMachine machine, int generation)
    {
        await Wait.NextFrame();
        if (!Guard.IsCurrent(generation))
            return;

        var isOnLan = Application.Device.Reachability == Reachability.LocalArea;
        // Six files at a time need both a local network and more than 4096 MB; a device with
        // exactly 4096 gets three.
        var parallel = isOnLan && Application.Device.MemoryMegabytes > AmpleMemoryMegabytes ? 6 : 3;
        var downloader = GameModule.Resource.CreateResourceDownloader([.. PlayWhileDownloadDefine.FirstPackTags], parallel, Retries);
        var (files, bytes) = (downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
        if (files == 0)
        {
            Log.Info("First pack: not found any download files !");
            machine.ChangeState<ProcedureDownloadOver>();
            return;
        }

        const long budgetBytes = PlayWhileDownloadDefine.BootDownloadWarningBytes;
        // Exceeding the budget only leaves a warning in the log; the download goes on.
        if (bytes > budgetBytes)
            Log.Warning($"Boot payload exceeds startup budget: {bytes} > {budgetBytes} bytes.");

        if (bytes > MaxUnaskedBytes && !isOnLan)
        {
            Log.Info($"First pack: {files} files, {bytes} bytes, wait for confirm");
            AskToDownload(generation, downloader, machine.ChangeState<ProcedureDownloadFile>);
        }
        else
        {
            Log.Info($"First pack: {files} files, {bytes} bytes, auto start, wifi={isOnLan}");
            machine.ChangeState<ProcedureDownloadFile>();
        }
    }
}
