using Ptx.SDK;
using Qel.Framework;

namespace GameMain;

/// <summary>The start-up downloads are whole. Clearing the unused files also makes this the version of later starts.</summary>
public sealed class ProcedureDownloadOver : StartupProcedure
{
    public override void OnEnter(StateMachine machine)
    {
        Report(LaunchStep.DownloadOver);
        PlatformLoginManager.Instance.StatsEvent("update", "");
        LaunchScreen.Show(LaunchText.DownloadOver);
        try
        {
            GameModule.Resource.ClearUnusedCacheFilesAsync();
        }
        catch (Exception exception)
        {
            Log.Warning($"后台缓存清理启动失败: {exception}");
        }
    }

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
        machine.ChangeState<ProcedureLoadAssembly>();
}
