/*
 * Plays the performance recorder's panel in a test game: pointer events go in, and the caption,
 * the log and the saved report are checked. PerfStatBootstrap.Initialize creates the panel if the
 * launch query says so; a first tap starts recording and a later one writes the report. Click,
 * Step and Advance run the game's frames, so input counts when a frame is run after it. The last
 * test calls the console output directly, without a panel.
 */
using System.Numerics;
using System.Text;
using Qel.Engine;
using Qel.Testing;

namespace GameMain.Debugger.Tests;

public sealed class PerfStatPanelTests : IDisposable
{
    private const string ReportPath = "Data/PerfStat/perf_20260101_120000.md";

    private static readonly Vector2 OnButton = new(60, 595);

    /// <summary>
    /// The game is given this dictionary at construction, but a test may still edit it before
    /// Initialize, which is when the switch is read.
    /// </summary>
    private readonly Dictionary<string, string> _query = new() { ["perf"] = "1" };
    private readonly TestGame _game;

    public PerfStatPanelTests() => _game = new TestGame(settings => settings with { LaunchQuery = _query });

    /// <summary>
    /// Single throws unless there is exactly one root with one label, so reading the caption also
    /// checks that there is one panel.
    /// </summary>
    private static string Caption => Scene.Roots.Single().FindInTree<Label>().Single().Text;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_its_switch_the_recorder_does_not_exist()
    {
        // The switch counts as off both when it is "0" and when it is missing.
        _query["perf"] = "0";
        PerfStatBootstrap.Initialize();
        _query.Clear();
        PerfStatBootstrap.Initialize();
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void One_tap_starts_the_clock_and_the_next_writes_the_report_to_a_file_and_the_console()
    {
        PerfStatBootstrap.Initialize();
        // Beside the button at the same height: the tap must have no effect.
        _game.Click(new Vector2(125, 595));
        Assert.Equal("PERF\nTAP=START", Caption);

        _game.Click(OnButton);
        // A tap 0.4 seconds after the start is ignored; otherwise the recording would end here.
        // The clock then shows 0.4 + 64.7 = 65.1 seconds as 01:05.
        _game.Advance(0.4);
        _game.Click(OnButton);
        _game.Advance(64.7);
        Assert.Equal("REC 01:05\nTAP=REPORT", Caption);
        // Ten frames of a running recording, caption included, must not allocate, since that would
        // distort the figures being recorded.
        Assert.Equal(0, Garbage.BytesOf(() => _game.Step(10)));

        _game.Click(OnButton);
        var path = _game.Folder.PathOf(ReportPath);
        // Decoding the raw bytes keeps a byte order mark, which File.ReadAllText would swallow;
        // with the ordinal comparison below, a mark would fail the test.
        var report = Encoding.UTF8.GetString(File.ReadAllBytes(path));
        Assert.Equal("IN CONSOLE\nTAP=START", Caption);
        Assert.StartsWith("# 性能统计报告\n", report, StringComparison.Ordinal);
        Assert.Contains("- 机型：Test phone\n- 系统：Test system\n- GPU：none（headless）\n- 渲染分辨率：540x960\n", report);
        Assert.Equal($"[PerfStat] report saved: {path}", _game.Infos[0]);
        // The first line names the file. The others are chunks, and without their numbered first
        // lines they must join up to the very same report.
        Assert.Equal(report, string.Concat(_game.Infos[1..].Select(chunk => chunk.Split('\n', 2)[1])));
    }

    [Fact]
    public void Only_a_finger_that_has_just_landed_taps_and_any_finger_silences_the_mouse()
    {
        PerfStatBootstrap.Initialize();
        // Finger 0 lands off the button and stays down, which silences the mouse click that
        // follows. Sliding onto the button is no tap either.
        _game.Feed(PointerAction.Down, Vector2.Zero, pointerId: 0);
        _game.Click(OnButton);
        _game.Feed(PointerAction.Move, OnButton, pointerId: 0);
        _game.Step();
        Assert.StartsWith("PERF", Caption);

        // A second finger taps although the first is still held.
        _game.Click(OnButton, pointerId: 1);
        Assert.StartsWith("REC 00:00", Caption);
    }

    [Theory]
    [InlineData(false, true, PointerInput.LeftMouse, true)]
    [InlineData(true, false, PointerInput.LeftMouse, false)]
    [InlineData(true, true, PointerInput.RightMouse, false)]
    public void A_mouse_tap_is_a_primary_press_in_the_frame_with_the_mouse_on_the_button_at_its_end(
        bool pressedOnButton, bool endsOnButton, int button, bool taps)
    {
        PerfStatBootstrap.Initialize();
        // Both events are fed before one Step, so they fall into the same frame: what counts is
        // that a press happened and where the mouse is at the end, not where it was pressed.
        _game.Feed(PointerAction.Down, pressedOnButton ? OnButton : Vector2.Zero, button);
        _game.Feed(PointerAction.Move, endsOnButton ? OnButton : Vector2.Zero, button);
        _game.Step();

        Assert.Equal(taps, Caption.StartsWith("REC", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_that_cannot_be_saved_still_reaches_the_console()
    {
        // A file that occupies the folder's name makes saving fail.
        _game.Folder.Write("Data/PerfStat", "a file where the folder should be");
        PerfStatBootstrap.Initialize();
        _game.Click(OnButton);
        _game.Advance(1);
        _game.Click(OnButton);

        Assert.StartsWith("[PerfStat] save report failed: ", Assert.Single(_game.Errors));
        Assert.Equal("[PerfStat] report saved: <failed>", _game.Infos[0]);
        Assert.StartsWith("[PerfStat] 1\n# 性能统计报告", _game.Infos[1]);
        Assert.StartsWith("IN CONSOLE", Caption);
    }

    [Fact]
    public void Destroying_the_panel_ends_the_recording_without_a_trace()
    {
        // ToArray takes the snapshot now; a lazy query would be evaluated after the markers had
        // come and gone and compare the loop with itself.
        var entries = _game.Loop.Phases.SelectMany(phase => phase.Entries).ToArray();
        PerfStatBootstrap.Initialize();
        _game.Click(OnButton);
        Assert.StartsWith("REC", Caption);
        Scene.Roots.Single().Destroy();

        Assert.Equal(entries, _game.Loop.Phases.SelectMany(phase => phase.Entries));
        Assert.Empty(_game.Infos);
    }

    /// <summary>
    /// A chunk holds up to 1200 characters. With a line end at index 999 the first of 1300
    /// characters takes 1000, the line end included; one at index 0 is not used, and a text of 1200
    /// is not split.
    /// </summary>
    [Theory]
    [InlineData(2500, -1, new[] { 1200, 1200, 100 })]
    [InlineData(1300, 0, new[] { 1200, 100 })]
    [InlineData(1300, 999, new[] { 1000, 300 })]
    [InlineData(1200, 999, new[] { 1200 })]
    public void The_console_gets_numbered_chunks_that_end_with_a_line_where_they_can(int length, int lineEnd, int[] chunks)
    {
        // An index of -1 matches no position, so that text has no line end.
        PerfStatPlatform.LogReport(string.Concat(Enumerable.Range(0, length).Select(index => index == lineEnd ? '\n' : 'x')));
        Assert.Equal(
            chunks.Select((size, index) => ($"[PerfStat] {index + 1}", size)),
            _game.Infos.Select(line => line.Split('\n', 2)).Select(line => (line[0], line[1].Length)));
    }
}
