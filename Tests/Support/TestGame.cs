using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Qel.Engine;

namespace Qel.Testing;

/// <summary>
/// The real frame loop on the headless host, with a fake clock and a folder of its own. The loop belongs to the thread
/// that made it, so tests that use one are plain methods, not async ones: they step frames instead of awaiting.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const double FrameSeconds = 0.02;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ConcurrentQueue<(LogSeverity Severity, string Text)> _log = new();

    /// <summary>
    /// Built-in resources are read from "Resources" in <see cref="Folder"/>, unless <paramref name="settings"/> says otherwise.
    /// </summary>
    public TestGame(Func<ApplicationSettings, ApplicationSettings>? settings = null, Func<EngineHost, EngineHost>? host = null)
    {
        EngineLog.Written += Record;
        var ownHost = new EngineHost { Screen = Screen, Device = Device, Clock = Clock };
        var ownSettings = new ApplicationSettings
        {
            PersistentDataFolder = Folder.PathOf("Data"),
            DataFolder = Folder.Path,
            ResourceFolder = Folder.PathOf("Resources"),
            ShippedContentFolder = Folder.PathOf("Content"),
        };
        Loop = new FrameLoop(host?.Invoke(ownHost) ?? ownHost, settings?.Invoke(ownSettings) ?? ownSettings);
    }

    public FrameLoop Loop { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));

    public HeadlessScreen Screen { get; } = new();

    public TestDevice Device { get; } = new();

    public TempFolder Folder { get; } = new();

    public string[] Infos => Logged(LogSeverity.Info);

    public string[] Warnings => Logged(LogSeverity.Warning);

    public string[] Errors => Logged(LogSeverity.Error);

    public void ClearLog() => _log.Clear();

    /// <summary>Runs frames, each after the clock has moved on.</summary>
    public void Step(int frames = 1, double frameSeconds = FrameSeconds)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            Clock.Advance(TimeSpan.FromSeconds(frameSeconds));
            Loop.Step();
        }
    }

    /// <summary>Runs frames until that much time has passed.</summary>
    public void Advance(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>
    /// Runs frames until the condition holds. The clock stands still unless told otherwise, so that no time-out can
    /// overtake real work on sockets and disks, however busy the machine is.
    /// </summary>
    public void RunUntil(Func<bool> condition, double frameSeconds = 0)
    {
        var start = Stopwatch.GetTimestamp();
        for (var spin = new SpinWait(); !condition(); spin.SpinOnce(sleep1Threshold: -1))
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
                throw new TimeoutException($"The condition never held. The log:\n{string.Join('\n', _log.TakeLast(50))}");

            Step(1, frameSeconds);
        }
    }

    /// <summary>Runs frames until the task has ended, and passes on its failure.</summary>
    public void Await(Task task, double frameSeconds = 0)
    {
        RunUntil(() => task.IsCompleted, frameSeconds);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Await(Task, double)"/>
    public T Await<T>(Task<T> task, double frameSeconds = 0)
    {
        Await((Task)task, frameSeconds);
        return task.Result;
    }

    /// <summary>Hands input to the host; the next frame delivers it.</summary>
    public void Feed(PointerAction action, Vector2 position, int pointerId = PointerInput.LeftMouse) =>
        Loop.Host.Pointer.Enqueue(new PointerInput(action, position, pointerId));

    /// <summary>Presses and releases within one frame, and runs that frame.</summary>
    public void Click(Vector2 position, int pointerId = PointerInput.LeftMouse)
    {
        Feed(PointerAction.Down, position, pointerId);
        Feed(PointerAction.Up, position, pointerId);
        Step();
    }

    /// <summary>Clicks the middle of a canvas node.</summary>
    public void Click(SceneObject node) => Click(node.Rect.ScreenCenter);

    public void Dispose()
    {
        Loop.Dispose();
        EngineLog.Written -= Record;
        Folder.Dispose();
    }

    private void Record(LogSeverity severity, string text) => _log.Enqueue((severity, text));

    private string[] Logged(LogSeverity severity) => [.. _log.Where(line => line.Severity == severity).Select(line => line.Text)];
}
