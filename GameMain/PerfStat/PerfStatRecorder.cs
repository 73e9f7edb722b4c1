using Qel.Engine;

namespace GameMain.Debugger;

/// <summary>
/// Measures frame pacing, the main thread's work, memory and the battery from <see cref="Begin"/> to <see cref="End"/>.
/// Timing a frame allocates nothing, so the recorder does not cause the collections that it counts.
/// </summary>
public sealed partial class PerfStatRecorder : IDisposable
{
    /// <summary>A frame is dropped when it takes longer than this many target intervals.</summary>
    public const float DROP_FACTOR = 1.5f;

    /// <summary>Beyond this many target intervals, a dropped frame also counts as severe.</summary>
    public const float SEVERE_FACTOR = 3;

    private const float WINDOW_SECONDS = 60;
    private const float BATTERY_SAMPLE_SECONDS = 10;
    private const float PAUSE_THRESHOLD_MS = 500;
    private const int DEFAULT_TARGET_FPS = 60;

    private readonly TimeProvider _clock = EngineTime.Clock;
    private readonly double _msPerTick = 1000.0 / EngineTime.Clock.TimestampFrequency;
    private readonly PerfStatHistogram _sessionInterval = new();
    private readonly PerfStatHistogram _sessionWork = new();
    private readonly PerfStatHistogram _windowWork = new();
    private readonly List<PerfStatWindow> _windows = new(64);
    private readonly Action<float, bool> _onBattery;

    // The counters of both are kept in the records that they end up in.
    private PerfStatSummary _session = new();
    private PerfStatWindow _window;

    private bool _hasPrevBegin, _inFrame;
    private long _frameBeginTicks, _sessionStartTicks, _windowStartTicks;
    private double _activeMs, _windowActiveMs;
    private int _gcStart, _windowGcStart;
    private int _windowIntervalCount;
    private float _targetIntervalMs;
    private float _nextBatteryTime;

    public PerfStatRecorder() => _onBattery = OnBattery;

    public bool isRecording { get; private set; }

    public float elapsedSeconds => isRecording ? Seconds(_clock.GetTimestamp() - _sessionStartTicks) : 0;

    /// <summary>Starts a recording, unless one is running.</summary>
    public void Begin()
    {
        if (isRecording)
            return;

        var (managedMB, engineMB) = (PerfStatPlatform.GetManagedMB(), PerfStatPlatform.GetEngineUsedMB());
        _session = new PerfStatSummary
        {
            startTime = _clock.GetLocalNow().DateTime,
            targetFps = EngineTime.TargetFrameRate > 0 ? EngineTime.TargetFrameRate : DEFAULT_TARGET_FPS,
            windowSeconds = WINDOW_SECONDS,
            managedStartMB = managedMB,
            managedPeakMB = managedMB,
            engineStartMB = engineMB,
            enginePeakMB = engineMB,
            batteryStart = -1,
            batteryEnd = -1,
        };
        _sessionInterval.Clear();
        _sessionWork.Clear();
        _windows.Clear();
        _targetIntervalMs = 1000f / _session.targetFps;
        _sessionStartTicks = _clock.GetTimestamp();
        _gcStart = GC.CollectionCount(0);
        _activeMs = _nextBatteryTime = 0;
        ResetWindow(_sessionStartTicks, _gcStart);
        InstallHook();
        isRecording = true;
    }

    /// <summary>Stops the recording and sums it up. Null when none is running.</summary>
    public PerfStatSummary? End()
    {
        if (!isRecording)
            return null;

        var now = _clock.GetTimestamp();
        if (_windowIntervalCount > 0)
            CloseWindow(now);

        Dispose();

        var summary = _session;
        summary.gcCount = GC.CollectionCount(0) - _gcStart;
        (summary.managedEndMB, summary.engineEndMB) = SampleMemory();
        summary.deviceInfo = PerfStatPlatform.BuildDeviceInfo();
        summary.wallSeconds = Seconds(now - _sessionStartTicks);
        summary.activeSeconds = (float)(_activeMs / 1000);
        summary.frames = _sessionInterval.count;
        (summary.intervalAverage, summary.intervalP50, summary.intervalP95, summary.intervalP99, summary.intervalMax) =
            Spread(_sessionInterval);
        (summary.workAverage, summary.workP50, summary.workP95, summary.workP99, summary.workMax) = Spread(_sessionWork);
        summary.windows = [.. _windows];
        return summary;
    }

    /// <summary>To be called once a frame: keeps the recorder in the frame loop, and reads the battery now and then.</summary>
    public void Tick(float unscaledTime)
    {
        if (!isRecording)
            return;

        if (IsHookLost)
            InstallHook();

        if (unscaledTime >= _nextBatteryTime)
        {
            _nextBatteryTime = unscaledTime + BATTERY_SAMPLE_SECONDS;
            PerfStatPlatform.RequestBattery(_onBattery);
        }
    }

    /// <summary>Stops a running recording without a summary.</summary>
    public void Dispose()
    {
        if (!isRecording)
            return;

        UninstallHook();

        // The end marker still runs in this frame, and must not touch a summary that has been handed out.
        isRecording = _inFrame = false;
    }

    private void OnFrameBegin()
    {
        var now = _clock.GetTimestamp();
        _lastHookFrame = EngineTime.FrameCount;
        if (_hasPrevBegin)
            RecordInterval((float)(_msPerTick * (now - _frameBeginTicks)));

        _hasPrevBegin = _inFrame = true;
        _frameBeginTicks = now;
    }

    private void OnFrameEnd()
    {
        if (!_inFrame)
            return;

        _inFrame = false;
        var now = _clock.GetTimestamp();
        var workMs = (float)(_msPerTick * (now - _frameBeginTicks));
        _sessionWork.Add(workMs);
        _windowWork.Add(workMs);
        if (_msPerTick * (now - _windowStartTicks) >= WINDOW_SECONDS * 1000)
            CloseWindow(now);
    }

    private void OnBattery(float level, bool charging)
    {
        if (level < 0 || !isRecording)
            return;

        _session.batteryEnd = level;
        _session.chargingSeen |= charging;
        if (_session.batteryStart < 0)
            _session.batteryStart = level;
    }

    private void RecordInterval(float ms)
    {
        // Time spent in the background says nothing about pacing, and would swamp every figure.
        if (ms > PAUSE_THRESHOLD_MS)
        {
            _session.pauseCount++;
            return;
        }

        _sessionInterval.Add(ms);
        _activeMs += ms;
        _windowActiveMs += ms;
        _windowIntervalCount++;
        _window.intervalMax = Math.Max(_window.intervalMax, ms);
        if (ms > _targetIntervalMs * DROP_FACTOR)
        {
            _session.dropFrames++;
            _window.dropFrames++;
        }

        if (ms > _targetIntervalMs * SEVERE_FACTOR)
        {
            _session.severeFrames++;
            _window.severeFrames++;
        }
    }

    private void CloseWindow(long now)
    {
        var (managedMB, engineMB) = SampleMemory();
        var gcCount = GC.CollectionCount(0);
        _windows.Add(_window with
        {
            startSeconds = Seconds(_windowStartTicks - _sessionStartTicks),
            durationSeconds = Seconds(now - _windowStartTicks),
            fps = _windowActiveMs > 0 ? (float)(_windowIntervalCount * 1000.0 / _windowActiveMs) : 0,
            workAverage = _windowWork.average,
            workP95 = _windowWork.Percentile(0.95f),
            workMax = _windowWork.max,
            gcCount = gcCount - _windowGcStart,
            managedMB = managedMB,
            engineMB = engineMB,
            batteryLevel = _session.batteryEnd,
        });
        ResetWindow(now, gcCount);
    }

    private void ResetWindow(long now, int gcCount)
    {
        _windowWork.Clear();
        (_window, _windowStartTicks, _windowGcStart, _windowActiveMs, _windowIntervalCount) = (default, now, gcCount, 0, 0);
    }

    /// <summary>Reads both kinds of memory and raises their peaks.</summary>
    private (float ManagedMB, float EngineMB) SampleMemory()
    {
        var (managedMB, engineMB) = (PerfStatPlatform.GetManagedMB(), PerfStatPlatform.GetEngineUsedMB());
        _session.managedPeakMB = Math.Max(_session.managedPeakMB, managedMB);
        _session.enginePeakMB = Math.Max(_session.enginePeakMB, engineMB);
        return (managedMB, engineMB);
    }

    private float Seconds(long ticks) => (float)(_msPerTick * ticks / 1000);

    private static (float Average, float P50, float P95, float P99, float Max) Spread(PerfStatHistogram values) =>
        (values.average, values.Percentile(0.5f), values.Percentile(0.95f), values.Percentile(0.99f), values.max);
}
