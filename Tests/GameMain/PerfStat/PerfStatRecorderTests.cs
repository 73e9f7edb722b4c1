/*
 * Feeds the frame-time recorder with frames of known length and checks the summary that End
 * returns. Begin puts markers into the game loop, the Driver component ticks the recorder once per
 * update and advances the clock to imitate work, and End takes the markers out again. An interval
 * lies between two frame starts, so n frames give n - 1 intervals. The interval is thus the step's
 * time plus the driver's work.
 */
using Qel.Engine;
using Qel.Testing;

namespace GameMain.Debugger.Tests;

public sealed class PerfStatRecorderTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly PerfStatRecorder _recorder;
    private readonly Driver _driver;

    public PerfStatRecorderTests()
    {
        _recorder = new PerfStatRecorder();
        _driver = new SceneObject("Driver").Add(new Driver(_game, _recorder));
    }

    private int EntryCount => _game.Loop.Phases.Sum(phase => phase.Entries.Length);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// At 60 frames a second the target is 16.7 ms, a drop begins above 25 ms and a severe one
    /// above 50 ms; at 30 the limits are 50 and 100 ms. Beyond 500 ms an interval is a pause. A
    /// target of -1 gives the same result here as 60.
    /// </summary>
    [Theory]
    [InlineData(60, 24, 1, 0, 0)]
    [InlineData(60, 26, 1, 1, 0)]
    [InlineData(60, 51, 1, 1, 1)]
    [InlineData(60, 500, 1, 1, 1)]
    [InlineData(60, 500.1, 0, 0, 0)]
    [InlineData(30, 51, 1, 1, 0)]
    [InlineData(-1, 26, 1, 1, 0)]
    public void An_interval_is_a_frame_a_drop_or_a_pause(int targetFps, double ms, int frames, int drops, int severe)
    {
        EngineTime.TargetFrameRate = targetFps;
        _recorder.Begin();
        _game.Step(2, ms / 1000);

        var s = _recorder.End()!;
        Assert.Equal((frames, 1 - frames, drops, severe), (s.frames, s.pauseCount, s.dropFrames, s.severeFrames));
        // A pause opens no window and adds nothing to the active seconds.
        Assert.Equal(frames, s.windows.Count);
        Assert.Equal(frames * ms / 1000, s.activeSeconds, 1e-6);
    }

    [Fact]
    public void Each_minute_has_its_own_figures_and_the_summary_those_of_all()
    {
        _recorder.Begin();
        _driver.WorkMs = 5;
        // 3000 frames of 15 + 5 ms fill the first minute; the 250 frames below, of 10 + 30 ms,
        // last ten seconds.
        _game.Step(3000, 0.015);
        // A Begin during a recording must change nothing: the summary still covers both parts.
        _recorder.Begin();
        GC.Collect(0);
        _driver.WorkMs = 30;
        _game.Step(250, 0.01);

        var s = _recorder.End()!;
        // There are 249 drops for 250 slow frames because the first interval of the second part
        // still contains the 5 ms of work before it and stays under 25 ms.
        Assert.Equal([(0, 60, 5, 0), (60, 10, 30, 249)], s.windows.Select(w =>
            (Math.Round(w.startSeconds), Math.Round(w.durationSeconds), Math.Round(w.workAverage), w.dropFrames)));
        Assert.Equal([50, 25], s.windows.Select(window => Math.Round(window.fps)));
        // The median of 5 ms is reported as its bucket's bound, 5.1. About 7.7% of the frames are
        // slow, so the 95th percentile falls among them, and the maximum caps it at 30.
        Assert.Equal((3249, 70f, 5.1f, 30f, 40f), (s.frames, s.wallSeconds, s.workP50, s.workP95, s.intervalMax));
        Assert.InRange(s.windows[1].gcCount, 1, s.gcCount);
        Assert.InRange(s.engineEndMB, s.managedEndMB, s.enginePeakMB);
    }

    [Fact]
    public void A_new_recording_starts_afresh_and_leaves_the_earlier_summary_and_the_loop_alone()
    {
        var entries = EntryCount;
        // End without a Begin has no summary to give.
        Assert.Null(_recorder.End());
        _recorder.Begin();
        _game.Step(5, 0.1);
        var first = _recorder.End()!;
        Assert.Equal((entries, 0f), (EntryCount, _recorder.elapsedSeconds));

        _recorder.Begin();
        _game.Step(3);
        var second = _recorder.End()!;
        // The first summary is examined after the second recording, so that lists or counters
        // shared between the two would show up.
        Assert.Equal((4, 4, 4), (first.frames, first.dropFrames, Assert.Single(first.windows).dropFrames));
        Assert.Equal((2, 0, 20f), (second.frames, second.dropFrames, Assert.Single(second.windows).intervalMax));
    }

    [Fact]
    public void Markers_that_were_dropped_come_back_and_the_gap_is_no_frame()
    {
        // Taken before Begin, so this loop has no markers; assigning it again below throws the
        // recorder's away.
        var original = _game.Loop.Phases;
        _recorder.Begin();
        _game.Step(3);
        _game.Loop.Phases = original;
        // Six frames pass in the gap, and the last four give three intervals. Had the gap counted
        // as a frame, the longest interval would exceed 20 ms.
        _game.Step(6 + 4);

        var s = _recorder.End()!;
        Assert.Equal((2 + 3, 20f), (s.frames, s.intervalMax));
    }

    [Fact]
    public void A_missing_phase_is_reported()
    {
        _game.Loop.Phases = _game.Loop.Phases[1..];
        _recorder.Begin();
        Assert.Equal(["[PerfStat] FrameLoop phase not found, frame timing disabled"], _game.Errors);
    }

    [Fact]
    public void The_battery_is_read_every_ten_seconds_when_there_is_one()
    {
        // Without a level the charging state is ignored. After nine seconds the second level is
        // still unread; after eleven it is, and Full counts as charging. A level that disappears
        // leaves the last known one in place.
        Assert.Equal((-1, -1, false), Record(-1, -1, BatteryStatus.Charging, seconds: 11));
        Assert.Equal((75, 75, false), Record(0.75f, 0.5f, BatteryStatus.Full, seconds: 9));
        Assert.Equal((75, 50, true), Record(0.75f, 0.5f, BatteryStatus.Full, seconds: 11));
        Assert.Equal((75, 75, false), Record(0.75f, -1, BatteryStatus.Unknown, seconds: 11));

        (float, float, bool) Record(float first, float then, BatteryStatus status, double seconds)
        {
            (_game.Device.BatteryLevel, _game.Device.BatteryStatus) = (first, BatteryStatus.Discharging);
            // The first level is read at the start, so the device may change only after that.
            _recorder.Begin();
            _game.Step();
            (_game.Device.BatteryLevel, _game.Device.BatteryStatus) = (then, status);
            _game.Advance(seconds);
            var s = _recorder.End()!;
            return (s.batteryStart, s.batteryEnd, s.chargingSeen);
        }
    }

    [Fact]
    public void Recording_allocates_nothing()
    {
        _recorder.Begin();
        // 25 seconds include at least two turns of the ten-second battery reading, so that path is
        // covered as well.
        Assert.Equal(0, Garbage.BytesOf(() => _game.Advance(25)));
    }

    private sealed class Driver(TestGame game, PerfStatRecorder recorder) : Component
    {
        public double WorkMs { get; set; }

        protected override void OnUpdate()
        {
            // The tick comes first and the clock moves afterwards, still inside the frame, so that
            // the recorder takes the time for CPU work.
            recorder.Tick((float)EngineTime.UnscaledSeconds);
            game.Clock.Advance(TimeSpan.FromMilliseconds(WorkMs));
        }
    }
}
