/*
 * Runs the release of unused assets in two stages: the engine's asynchronous release, then the
 * manager's own with an optional garbage collection. Callers only set flags. OnUpdate reads them
 * each frame, starts the engine's operation once the gate and the package allow it, and finishes
 * it in a later frame, so a request or a waiting task gets nowhere unless the component is
 * updated.
 */
using Qel.Engine;
using Qel.Packages;

namespace GameMain;

// The release of unused assets. It makes a pause, so a running game gets one only by forcing it, and never during a load.
public sealed partial class ResourceComponent
{
    private const float MinUnloadIntervalSeconds = 60;
    private const float MaxUnloadIntervalSeconds = 300;

    private bool m_ForceUnloadUnusedAssets;
    private bool m_PreorderUnloadUnusedAssets;
    private bool m_PerformGCCollect;
    private Task? m_AsyncOperation;
    private float m_LastUnloadUnusedAssetsOperationElapseSeconds;

    /// <summary>
    /// Outside play mode, 90 seconds after the last start are enough with a preorder (60) but not
    /// without one (300). In play mode only the forced flag counts.
    /// </summary>
    private bool IsReleaseWanted =>
        m_ForceUnloadUnusedAssets
        || (!Application.IsPlaying && m_LastUnloadUnusedAssetsOperationElapseSeconds
            >= (m_PreorderUnloadUnusedAssets ? MinUnloadIntervalSeconds : MaxUnloadIntervalSeconds));

    public void UnloadUnusedAssets(bool performGCCollect)
    {
        m_PreorderUnloadUnusedAssets = true;
        // Requests add up: a later call with false does not cancel a collection that an earlier
        // one asked for.
        m_PerformGCCollect |= performGCCollect;
    }

    public void ForceUnloadUnusedAssets(bool performGCCollect)
    {
        m_ForceUnloadUnusedAssets = true;
        m_PerformGCCollect |= performGCCollect;
    }

    public Task ForceUnloadUnusedAssetsAsync(bool performGCCollect)
    {
        ForceUnloadUnusedAssets(performGCCollect);
        return WaitUntilUnloadFinishedAsync();
    }

    public Task WaitUntilUnloadFinishedAsync() => Wait.Until(() => !m_ForceUnloadUnusedAssets && m_AsyncOperation is null);

    public async Task WaitFramesAsync(int count)
    {
        for (; count > 0; count--)
            await Wait.NextFrame();
    }

    protected override void OnUpdate()
    {
        m_LastUnloadUnusedAssetsOperationElapseSeconds += EngineTime.UnscaledDeltaSeconds;
        if (m_AsyncOperation is { IsCompleted: true })
        {
            FinishRelease();
        }
        else if (m_AsyncOperation is null && IsReleaseWanted && ResourceLoadBusyGate.CanStartUnload
            && PackageSystem.Find(PackageName) is { IsInitialized: true })
        {
            m_LastUnloadUnusedAssetsOperationElapseSeconds = 0;
            // Cleared at the start, not at the end, so a request that comes during this release
            // leads to another one.
            m_ForceUnloadUnusedAssets = m_PreorderUnloadUnusedAssets = false;
            m_AsyncOperation = Application.ReleaseUnusedAssetsAsync();
        }
    }

    private void FinishRelease()
    {
        m_ResourceManager.UnloadUnusedAssets();
        m_AsyncOperation = null;
        if (m_PerformGCCollect)
            GC.Collect();

        m_PerformGCCollect = false;
    }
}
