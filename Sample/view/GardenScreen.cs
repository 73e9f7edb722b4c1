/*
 * Builds the interface in OnCreate, then steps the garden at a fixed rate in OnUpdate, however
 * long the frames are, and hands the board the fraction of a tick left over. Ticks, board
 * refreshes and frames are reported to the profiler; after every 40 ticks, Tick closes the
 * profiler's battle, shows its means and opens another. Open attaches the screen to a new canvas,
 * and its caller then fills the vista and the download line, which start empty.
 */
using System.Numerics;
using GameMain;
using Qel.Engine;
using QelLibs;

namespace Sample;

/// <summary>The sample's one screen. It runs the garden's ticks under the battle profiler and draws between them.</summary>
internal sealed class GardenScreen(SpriteCollection sprites) : Component
{
    public const string SpritesPath = "Assets/Garden/garden.sprites";

    private const int TicksPerReport = 40;

    private static readonly Vector2 DesignSize = new(540, 960);
    private static readonly Color Bright = Color.Parse("#FFF4D4");
    private static readonly Color Soft = Color.Parse("#CFC6F5");
    private static readonly Color Faint = Color.Parse("#8F84C4");

    private readonly Garden _garden = new();
    private Label _timing = null!;
    /// <summary>
    /// Time not yet simulated; less than one tick once the loop in OnUpdate has ended.
    /// </summary>
    private float _untickedSeconds;
    private int _ticks;

    public BoardView Board { get; private set; } = null!;

    /// <summary>The picture behind the title.</summary>
    public Image Vista { get; private set; } = null!;

    public Label DownloadLine { get; private set; } = null!;

    /// <summary>Builds the screen beneath the launch UI.</summary>
    public static GardenScreen Open(SpriteCollection sprites)
    {
        var root = new SceneObject("Garden", transform: new CanvasRect());
        root.Add(new Canvas { Scaler = new CanvasScaler(DesignSize), SortingOrder = -1 });
        return root.Add(new GardenScreen(sprites));
    }

    protected override void OnCreate()
    {
        new SceneObject("Night", Object, CanvasRect.Stretched()).Add(new Image { Sprite = sprites.GetSprite("night") });

        var card = Object.AddImage(sprites.GetSprite("card"), new(0, 372), new(508, 178)).Object;
        Vista = card.AddImage(null, Vector2.Zero, new(500, 170));
        card.AddLabel("Beacon Garden", new(0, 36), 36, Bright).Alignment = new(0, 0.5f);
        card.AddLabel($"Sample content {MVersionHelper.ResourceVersion}", new(1, 0), 15, Soft).Alignment = new(0, 0.5f);

        // The 11 cells of 44 take 484 of the lawn's 508, which leaves a border of 12 on each side.
        Board = Object.AddImage(sprites.GetSprite("lawn"), new(0, 16), new(508)).Object.Add(new BoardView(_garden, sprites));
        Object.AddLabel("Tap the lawn to call the wisps. Light makes them quick.", new(0, -268), 16, Soft);
        AddFlashButton();
        DownloadLine = Object.AddLabel("", new(0, -412), 15, Soft);
        _timing = Object.AddLabel("", new(0, -438), 13, Faint);

        ProfilerWatchMgr.Instance.StartBattle(EngineTime.TargetFrameRate, warmupFrames: 0);
    }

    protected override void OnUpdate()
    {
        var tickSeconds = Garden.TickSeconds.AsFloat();
        // The remainder carries over, so a frame may run no tick or several. With ticks of 0.05 s,
        // 0.03 carried and a frame of 0.08 make 0.11: two ticks run, 0.01 stays, and the board is
        // given 0.2.
        for (_untickedSeconds += EngineTime.DeltaSeconds; _untickedSeconds >= tickSeconds; _untickedSeconds -= tickSeconds)
            Tick();

        var began = ProfilerWatchMgr.BeginSample();
        Board.Refresh(_untickedSeconds / tickSeconds);
        ProfilerWatchMgr.EndViewUpdateSample(began);
        // Unscaled, so that a changed time scale does not distort the measured frame time.
        ProfilerWatchMgr.RecordFrame(EngineTime.UnscaledDeltaSeconds);
    }

    /// <summary>
    /// The profiler is a singleton and outlives the screen; a battle left open would make it ignore
    /// the next StartBattle.
    /// </summary>
    protected override void OnDestroy() => ProfilerWatchMgr.Instance.FinishBattle();

    private void AddFlashButton()
    {
        var face = Object.AddImage(sprites.GetSprite("button"), new(0, -338), new(290, 68));
        face.Object.AddLabel("Flash the beacon", new(0, 3), 23, Color.Parse("#4A2508"));

        var button = face.Object.Add<UIButtonSuper>();
        button.Clicked += _garden.Flash;
        button.StateChanged += Shade;
        // Gives the button its first colour, before any change of state.
        Shade();

        void Shade() => face.Color = button.State switch
        {
            ButtonState.Hovered => Color.White,
            ButtonState.Pressed => new Color(0.85f, 0.78f, 0.7f),
            _ => new Color(0.96f, 0.94f, 0.9f),
        };
    }

    private void Tick()
    {
        var began = ProfilerWatchMgr.BeginSample();
        _garden.Tick();
        ProfilerWatchMgr.EndLogicSample(began);
        if (++_ticks % TicksPerReport != 0)
            return;

        if (ProfilerWatchMgr.Instance.TryFinishBattle(out var metrics))
            _timing.Text = $"Logic tick {MeanMs(metrics.Logic):F3} ms   |   Frame {MeanMs(metrics.Frame):F1} ms";

        // Must follow the finish, since a battle still being collected is not replaced.
        ProfilerWatchMgr.Instance.StartBattle(EngineTime.TargetFrameRate, warmupFrames: 0);
    }

    /// <summary>
    /// A total of 8000 microseconds over 40 ticks gives 0.2 ms. With no samples, the divisor of 1
    /// keeps 0 / 0 from showing as NaN.
    /// </summary>
    private static double MeanMs(BattlePerfDurationSnapshot times) => times.TotalUs / 1000.0 / Math.Max(times.Count, 1);
}
