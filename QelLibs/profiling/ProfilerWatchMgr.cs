namespace QelLibs;

/// <summary>
/// The battle profiler. It keeps frame statistics from <see cref="StartBattle"/> to <see cref="FinishBattle"/> and, on request,
/// times the battle's modules. What the battle loop calls each frame is static and makes no garbage.
/// </summary>
public partial class ProfilerWatchMgr : Singleton<ProfilerWatchMgr>
{
    /// <summary>Whether frame statistics may be started and finished.</summary>
    public static bool EnableBattlePerf = true;

    /// <summary>The warm-up of a battle that is started with a negative one.</summary>
    public static int WarmupFrames = 90;

    /// <summary>Kept for the gameplay; the profiler only sets it back to -1.</summary>
    public static int CurrentFrame = -1;

    private readonly BattlePerfSession _session = new();

    /// <summary>Kept for the gameplay; the profiler never touches it.</summary>
    public static int Framecount { get; set; }

    public static bool IsStatActive => BattlePerfCollector.IsActive;

    /// <summary>Whether a battle is being collected and has never been suspended.</summary>
    public static bool IsBattlePerfUploadEligible => BattlePerfCollector.IsUploadEligible;

    /// <summary>The last finished battle's result; all zero from the start of the next one.</summary>
    public BattlePerfMetrics LastReport => _session.LastReport;

    /// <summary>The timestamp to hand to the end call of a phase.</summary>
    public static long BeginSample() => BattlePerfCollector.Begin();

    public static void EndLogicSample(long beginTimestamp) => BattlePerfCollector.EndLogic(beginTimestamp);

    public static void EndViewUpdateSample(long beginTimestamp) => BattlePerfCollector.EndViewUpdate(beginTimestamp);

    public static void EndViewLateSample(long beginTimestamp) => BattlePerfCollector.EndViewLate(beginTimestamp);

    public static void RecordFrame(float deltaSeconds) => BattlePerfCollector.RecordFrame(deltaSeconds);

    /// <summary>Nothing is counted while any reason holds, nor is the first frame after the last one ends.</summary>
    public static void SetBattlePerfSuspended(BattlePerfSuspendReason reason, bool suspended) =>
        BattlePerfCollector.SetSuspended(reason, suspended);

    /// <summary>A battle that is already being collected is left alone.</summary>
    public void StartBattle(int targetFps, int warmupFrames)
    {
        if (EnableBattlePerf && _session.TryStart(targetFps, warmupFrames < 0 ? WarmupFrames : warmupFrames))
            CurrentFrame = -1;
    }

    /// <summary>Logs the report too when <see cref="DebugConst.Log.EnableProfiler"/> is set.</summary>
    public bool TryFinishBattle(out BattlePerfMetrics metrics)
    {
        metrics = default;
        if (!EnableBattlePerf || !_session.TryFinish(out metrics))
            return false;

        if (DebugConst.Log.EnableProfiler)
            GameLog.Log(BattlePerfReport.Format(metrics));

        return true;
    }

    public void FinishBattle() => TryFinishBattle(out _);

    /// <summary>Switches the module timing off and finishes the battle.</summary>
    public void StopBattleCollect()
    {
        if (_detect.IsEnable)
            Clear();

        FinishBattle();
    }

    /// <summary>Zeroes the module times and keeps their records.</summary>
    public void ResetForBattle()
    {
        CurrentFrame = -1;
        _detect.ResetForBattle();
    }
}
