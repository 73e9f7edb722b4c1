using Qel.Engine;

namespace GameMain.Debugger;

/// <summary>Puts the record button on the screen when the recorder's switch is on.</summary>
public static class PerfStatBootstrap
{
    public const string ROOT_NAME = "[PerfStat]";

    /// <summary>A handler for <see cref="FrameLoop.AfterFirstScene"/>.</summary>
    public static void Initialize()
    {
        if (!PerfStatPlatform.IsEnabled())
            return;

        var root = new SceneObject(ROOT_NAME);
        root.KeepAcrossScenes();
        root.Add<PerfStatPanel>();
    }
}
