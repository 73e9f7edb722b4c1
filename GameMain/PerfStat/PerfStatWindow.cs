namespace GameMain.Debugger;

/// <summary>One minute of a recording, or what was left at its end. Work times and intervals are in milliseconds.</summary>
public record struct PerfStatWindow
{
    /// <summary>Counted from the start of the recording.</summary>
    public float startSeconds;
    public float durationSeconds;
    public float fps;
    public float workAverage, workP95, workMax;
    public float intervalMax;
    public int dropFrames, severeFrames;
    public int gcCount;
    public float managedMB, engineMB;

    /// <summary>In percent, or -1 when the device reports none.</summary>
    public float batteryLevel;
}
