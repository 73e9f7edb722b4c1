using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// The canvas that all widgets are shown on. It is made on first need, survives scene loads and holds all that the toolkit
/// knows, so packages, fonts and creators end with the frame loop.
/// </summary>
public sealed class Stage : Component
{
    /// <summary>Plain canvases of a lower order draw behind every widget.</summary>
    public const int CanvasOrder = 1000;

    // After a stall, animations go on where they were instead of being over unseen.
    private const float MaxStepSeconds = 0.25f;

    private static Stage? _current;

    private Canvas _canvas = null!;
    private Panel _root = null!;
    private Camera? _camera;
    private SoundPlayer? _soundPlayer;

    private Stage() { }

    /// <summary>All of this size is always on the screen; a screen of another shape makes the root wider or taller.</summary>
    public static Vector2 DesignSize => new(1080, 1920);

    /// <summary>Covers the screen. Its children are the windows that are showing.</summary>
    public static Panel Root => Current._root;

    /// <summary>The camera that clears the screen behind the UI; made when there is none.</summary>
    public static Camera Camera =>
        Current._camera is { IsDestroyed: false } camera
            ? camera
            : Current._camera = new SceneObject("Stage camera").Add<Camera>();

    internal static Stage Current =>
        _current is { IsDestroyed: false } stage ? stage : new SceneObject("Stage", transform: new CanvasRect()).Add(new Stage());

    internal static float PixelsPerUnit => Current._canvas.PixelsPerUnit;

    internal List<Tween> Tweens { get; } = [];

    internal List<UIPackage> Packages { get; } = [];

    internal Dictionary<string, Font> Fonts { get; } = [];

    internal string? DefaultFontName { get; set; }

    internal Dictionary<string, Func<Panel>> PanelCreators { get; } = [];

    internal Func<Loader>? LoaderCreator { get; set; }

    internal static void Play(SoundClip clip) => (Current._soundPlayer ??= Current.Object.Add<SoundPlayer>()).Play(clip);

    protected override void OnCreate()
    {
        _current = this;
        Object.KeepAcrossScenes();
        _canvas = Object.Add(new Canvas { SortingOrder = CanvasOrder, Scaler = new CanvasScaler(DesignSize) });
        if (PointerSystem.Current is null)
            Object.Add<PointerSystem>();

        _root = new RootPanel();
        _root.FollowParentSize();
        _root.Node.SetParent(Object);
        _root.RefreshShown();
    }

    protected override void OnUpdate()
    {
        // Tweens that a callback starts wait for the next frame.
        var deltaSeconds = Math.Min(EngineTime.UnscaledDeltaSeconds, MaxStepSeconds);
        for (int index = 0, count = Tweens.Count; index < count; index++)
            Tweens[index].Advance(deltaSeconds);

        Tweens.RemoveAll(static tween => !tween.IsRunning);
    }

    private sealed class RootPanel : Panel
    {
        private protected override bool IsPlaced => true;
    }
}
