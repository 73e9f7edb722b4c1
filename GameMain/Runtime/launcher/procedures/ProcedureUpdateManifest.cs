using Qel.Framework;
using Qel.Packages;

namespace GameMain;

/// <summary>Activates the manifest of the version that the version service has named.</summary>
public sealed class ProcedureUpdateManifest : StartupProcedure
{
    private const int TimeoutSeconds = 60;

    public override void OnEnter(StateMachine machine)
    {
        LaunchScreen.Show(LaunchText.UpdatingManifest);
        Run(UpdateAsync(machine, Guard.Begin()));
    }

    private async Task UpdateAsync(StateMachine machine, int generation)
    {
        var operation = GameModule.Resource.UpdatePackageManifestAsync(GameModule.Resource.VersionHash, TimeoutSeconds);
        await operation;
        if (!Guard.IsCurrent(generation))
            return;

        if (operation.Status == OperationStatus.Succeeded)
        {
            var playsWhileDownloading = PlayWhileDownloadDefine.EnablePlayWhileDownload;
            Log.Info($"[流程]ProcedureUpdateManifest，EnablePlayWhileDownload={playsWhileDownloading}");
            CreateDownloader(machine);
        }
        else
        {
            GameModule.Resource.LogFailure(operation);
            Ask(generation, LaunchText.RetryUpdate, () => Run(UpdateAsync(machine, Guard.Begin())));
        }
    }
}
