using Qel.Engine;
using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>The entry of the whole client. It sits on the start scene's object, beside the framework's components.</summary>
public sealed class GameEntry : Component
{
    protected override void OnCreate()
    {
        RuntimeFactoryRegistrar.Register();
        Object.KeepAcrossScenes();
    }

    protected override void OnStart()
    {
        Core.Init();
        Log.Helper = new MLogHelper();
        GameModule.Instance.Active();
        GameModule.Base.AddShutdownCall(OnFrameworkShutdown);

        UILoadMgr.Instance.InitUI();
        UILoadMgr.Instance.ShowForm();
        UILoadMgr.Instance.PlaySplashIn();

        GameLog.logger = LogerBridge.Instance;
    }

    private void OnFrameworkShutdown()
    {
        GameModule.Instance.Shutdown();
        Object.Destroy();
    }
}
