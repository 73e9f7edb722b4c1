namespace GameMain.Debugger;

/// <summary>What a recording found. Work times and intervals are in milliseconds.</summary>
public sealed class PerfStatSummary
{
    /// <summary>Local time.</summary>
    public DateTime startTime;
    public string deviceInfo = "";
    public int targetFps;
    public float windowSeconds;
    public float wallSeconds;

    /// <summary>The time between frames, without the pauses.</summary>
    public float activeSeconds;
    public int pauseCount;
    public int frames;
    public float intervalAverage, intervalP50, intervalP95, intervalP99, intervalMax;
    public float workAverage, workP50, workP95, workP99, workMax;

    /// <summary>Includes the severe ones.</summary>
    public int dropFrames;
    public int severeFrames;
    public int gcCount;
    public float managedStartMB, managedEndMB, managedPeakMB;
    public float engineStartMB, engineEndMB, enginePeakMB;

    /// <summary>In percent, or -1 when the device reports none.</summary>
    public float batteryStart, batteryEnd;
    public bool chargingSeen;
    public List<PerfStatWindow> windows = [];
}
