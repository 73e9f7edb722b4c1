using Qel.Engine;

namespace GameMain;

/// <summary>Counts the loads in flight, so that the release of unused assets never starts in the middle of one.</summary>
public static class ResourceLoadBusyGate
{
    private const int QuietFrames = 2;

    private static int s_RefCount;
    private static int s_IdleFrame = int.MinValue / 2;

    public static bool CanStartUnload => s_RefCount == 0 && EngineTime.FrameCount >= s_IdleFrame + QuietFrames;

    public static void Enter() => s_RefCount++;

    public static void Leave()
    {
        s_RefCount = Math.Max(s_RefCount - 1, 0);
        if (s_RefCount == 0)
            s_IdleFrame = EngineTime.FrameCount;
    }
}
