namespace Qel.Engine;

/// <summary>
/// The running engine: it steps frames against a host and owns everything that lives from frame to frame. The thread
/// that creates it becomes the main thread. There is one at a time; the engine's static classes are views of it.
/// </summary>
public sealed class FrameLoop : IDisposable
{
    private static FrameLoop? _current;

    private readonly SynchronizationContext? _outerContext = SynchronizationContext.Current;
    private readonly MainThreadContext _mainThread = new();
    private FramePhase[] _phases;

    public FrameLoop(EngineHost host, ApplicationSettings settings)
    {
        if (_current is not null)
            throw new InvalidOperationException("A frame loop is already running.");

        _current = this;
        Host = host;
        Settings = settings;
        Time = new FrameClock(host.Clock);
        Waits = new WaitList(Time);
        SynchronizationContext.SetSynchronizationContext(_mainThread);

        _phases =
        [
            new(typeof(Phase.Initialization), []),
            new(typeof(Phase.Input),
            [
                new(typeof(Canvas), World.FitCanvases),
                new(typeof(Pointer), () => Pointer.Read(host.Pointer)),
            ]),
            new(typeof(Phase.Update),
            [
                new(typeof(Component), World.StartComponents),
                new(typeof(SynchronizationContext), _mainThread.RunPosted),
                new(typeof(Wait), Waits.ResumeInUpdate),
                new(typeof(Component), World.UpdateComponents),
            ]),
            new(typeof(Phase.EndOfFrame),
            [
                new(typeof(Renderer), () => World.Draw(host.Screen)),
                new(typeof(Wait), Waits.ResumeAtEndOfFrame),
            ]),
        ];
    }

    /// <summary>Raised by <see cref="LoadFirstScene"/> before any object of the scene exists.</summary>
    public event Action? BeforeFirstScene;

    /// <summary>Raised by <see cref="LoadFirstScene"/> once the scene's objects are created, before any has started.</summary>
    public event Action? AfterFirstScene;

    internal event Action? Quitting;

    public static FrameLoop Current => _current ?? throw new InvalidOperationException("No frame loop is running.");

    public EngineHost Host { get; }

    public ApplicationSettings Settings { get; }

    /// <summary>What a frame does, in order. Reading gives a copy; a change counts from the next frame.</summary>
    public FramePhase[] Phases
    {
        get => Copy(_phases);
        set => _phases = Copy(value);
    }

    /// <summary>The exit code, once somebody has asked to quit.</summary>
    public int? ExitCode { get; internal set; }

    internal FrameClock Time { get; }

    internal WaitList Waits { get; }

    internal World World { get; } = new();

    internal PointerState Pointer { get; } = new();

    internal Dictionary<(string Path, Type Type), Asset?> BuiltinAssets { get; } = [];

    internal KeyValueFile Preferences =>
        field ??= KeyValueFile.Open(Path.Combine(Settings.PersistentDataFolder, "preferences.json"));

    public void LoadFirstScene(Action createObjects)
    {
        BeforeFirstScene?.Invoke();
        createObjects();
        AfterFirstScene?.Invoke();
    }

    /// <summary>Runs one frame. An entry that throws is logged, and the frame goes on.</summary>
    public void Step()
    {
        if (!Host.Screen.PumpEvents())
            ExitCode ??= 0;

        Time.BeginFrame();
        foreach (var phase in _phases)
        {
            foreach (var entry in phase.Entries)
                EngineLog.Guard(entry.Callback);
        }

        Host.Screen.Present();
    }

    /// <summary>Steps frames at the target frame rate until somebody quits, and gives the exit code.</summary>
    public int Run()
    {
        while (ExitCode is null)
        {
            Step();
            if (ExitCode is null)
                Time.SleepUntilNextFrame();
        }

        return ExitCode.Value;
    }

    /// <summary>Draws the scene as it stands and gives the picture, or null on a screen without pixels.</summary>
    public Texture? Capture()
    {
        World.Draw(Host.Screen);
        return Host.Screen.ReadPixels();
    }

    /// <summary>Raises <see cref="Application.Quitting"/> and destroys every object. Pending waits never resume.</summary>
    public void Dispose()
    {
        if (_current != this)
            return;

        foreach (var handler in Delegate.EnumerateInvocationList(Quitting))
            EngineLog.Guard(handler);

        World.DestroyAll();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
        _current = null;
    }

    private static FramePhase[] Copy(FramePhase[] phases) =>
        Array.ConvertAll(phases, phase => phase with { Entries = [.. phase.Entries] });
}
