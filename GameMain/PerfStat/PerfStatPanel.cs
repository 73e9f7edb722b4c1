/*
 * Builds a small canvas with one button and drives a PerfStatRecorder from it. Each update ticks
 * the recorder, then polls for a tap, then refreshes the running clock on the label. A tap ends a
 * running recording, then builds, saves and logs its report; with none running it begins one. The
 * recorder's own state decides between the two, so the panel keeps no flag for it.
 */
using System.Globalization;
using System.Numerics;
using Qel.Engine;

namespace GameMain.Debugger;

/// <summary>
/// The record button: one tap starts a recording, the next writes its report. It polls the pointer and catches none of it,
/// so it works in any scene and takes no input away from the game.
/// </summary>
public sealed class PerfStatPanel : Component
{
    private const int CANVAS_SORTING_ORDER = 32760;
    private const float REFERENCE_WIDTH = 1080, REFERENCE_HEIGHT = 1920;
    private const float BUTTON_WIDTH = 230, BUTTON_HEIGHT = 100, BUTTON_MARGIN = 12;
    private const float FONT_SIZE = 26;
    private const float TAP_COOLDOWN_SECONDS = 0.5f;
    private const string BUILTIN_FONT = Font.BuiltinPath;
    private const string REPORT_FILE_PREFIX = "perf_", REPORT_FILE_EXTENSION = ".md";
    private const string TEXT_IDLE = "PERF\nTAP=START";
    private const string TEXT_LOGGED = "IN CONSOLE\nTAP=START";

    private static readonly Vector2 BUTTON_ANCHOR = new(0, 0.62f);
    private static readonly Color IDLE_COLOR = new(0, 0, 0, 0.6f);
    private static readonly Color RECORDING_COLOR = new(0.7f, 0, 0, 0.6f);

    private readonly PerfStatRecorder _recorder = new();
    private readonly Image _background = new() { Color = IDLE_COLOR, CatchesPointer = false };
    private readonly Label _label = new() { Text = TEXT_IDLE, FontSize = FONT_SIZE, CatchesPointer = false };
    private readonly CanvasRect _buttonRect = new()
    {
        Anchor = BUTTON_ANCHOR,
        Pivot = new Vector2(0, 0.5f),
        Offset = new Vector2(BUTTON_MARGIN, 0),
        Size = new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT),
    };

    /// <summary>
    /// Starts further back than the cooldown, so a tap at time 0 already counts: 0 - (-1) is 1 s,
    /// which is over 0.5 s.
    /// </summary>
    private double _lastTapTime = -1;
    /// <summary>
    /// The whole second that the label shows. No elapsed time equals -1, so the first refresh of a
    /// recording writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    protected override void OnCreate() => BuildUi();

    protected override void OnUpdate()
    {
        _recorder.Tick((float)EngineTime.UnscaledSeconds);
        if (IsButtonTapped())
        {
            _lastTapTime = EngineTime.UnscaledSeconds;
            OnButtonTapped();
        }

        if (_recorder.isRecording)
            RefreshRecordingLabel();
    }

    /// <summary>
    /// Takes the markers out of the frame loop, which would otherwise go on calling the recorder
    /// after the panel is gone. A running recording ends without a report.
    /// </summary>
    protected override void OnDestroy() => _recorder.Dispose();

    private void BuildUi()
    {
        var canvas = new SceneObject("PerfStatCanvas", Object, new CanvasRect());
        var scaler = new CanvasScaler(new Vector2(REFERENCE_WIDTH, REFERENCE_HEIGHT), Match: 0.5f);
        canvas.Add(new Canvas { SortingOrder = CANVAS_SORTING_ORDER, Scaler = scaler });

        var button = new SceneObject("PerfStatButton", canvas, _buttonRect);
        button.Add(_background);
        new SceneObject("Label", button, CanvasRect.Stretched()).Add(_label).Font = BuiltinResources.Load<Font>(BUILTIN_FONT);
    }

    private bool IsButtonTapped()
    {
        // After a tap at 10.0 s, presses before 10.5 s are ignored, so a quick double tap does not
        // start a recording and stop it again.
        if (EngineTime.UnscaledSeconds - _lastTapTime < TAP_COOLDOWN_SECONDS)
            return false;

        var touches = Pointer.Touches;
        // A press in this frame counts where the mouse has got to by the frame's end, not where the button went down.
        if (touches.Count == 0)
            return Pointer.MousePressedAt is not null && _buttonRect.ContainsScreenPoint(Pointer.MousePosition);

        // By index: an enumerator would be garbage in every frame that has a finger on the screen.
        for (var index = 0; index < touches.Count; index++)
        {
            // The touch must begin in this frame, so a finger that rests on the button or slides
            // onto it does not count.
            if (touches[index].HasJustBegun && _buttonRect.ContainsScreenPoint(touches[index].Position))
                return true;
        }

        return false;
    }

    private void OnButtonTapped()
    {
        // End gives null when nothing is being recorded, so one call both stops a recording and
        // tells that a new one is due.
        if (_recorder.End() is not { } summary)
        {
            // OnUpdate looks at isRecording after the tap, so with the shown second back at -1 the
            // label changes in this same update.
            _recorder.Begin();
            (_background.Color, _shownSeconds) = (RECORDING_COLOR, -1);
            return;
        }

        var content = PerfStatReportBuilder.Build(summary);
        var stamp = summary.startTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var path = PerfStatPlatform.SaveText(REPORT_FILE_PREFIX + stamp + REPORT_FILE_EXTENSION, content);
        EngineLog.Info($"[PerfStat] report saved: {path ?? "<failed>"}");
        PerfStatPlatform.LogReport(content);
        (_background.Color, _label.Text) = (IDLE_COLOR, TEXT_LOGGED);
    }

    private void RefreshRecordingLabel()
    {
        var seconds = (int)_recorder.elapsedSeconds;
        if (seconds == _shownSeconds)
            return;

        // Building the text only when the second changes keeps the panel from allocating strings
        // in every frame, which would add to the collections being counted.
        _shownSeconds = seconds;
        _label.Text = $"REC {PerfStatReportBuilder.FormatClock(seconds)}\nTAP=REPORT";
    }
}
