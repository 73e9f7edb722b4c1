using System.Numerics;
using Qel.Engine;
using Qel.Testing;

namespace GameMain.Tests;

/// <summary>Base of tests that work one canvas node through the host's pointer input.</summary>
public abstract class PointerFixture : FrameworkFixture
{
    protected static readonly Vector2 Inside = new(270, 480), Outside = new(20, 20);

    protected PointerFixture()
    {
        var canvas = new SceneObject("Canvas", transform: new CanvasRect());
        canvas.Add(new Canvas { Scaler = new CanvasScaler(new Vector2(1080, 1920)) });
        canvas.Add<PointerSystem>();
        Node = new SceneObject("Tile", canvas, new CanvasRect { Size = new Vector2(200) }).Add<Image>().Object;
        Game.Step();
    }

    protected SceneObject Node { get; }

    protected List<string> Trace { get; } = [];

    protected void Play(PointerAction action, Vector2 position, int pointerId = PointerInput.LeftMouse)
    {
        Game.Feed(action, position, pointerId);
        Game.Step();
    }

    /// <summary>Presses for that long, and stays down.</summary>
    protected void Hold(double seconds)
    {
        Game.Feed(PointerAction.Down, Inside);
        Game.Advance(seconds);
    }

    /// <summary>Checks what has happened since the last check.</summary>
    protected void Expect(string trace)
    {
        Assert.Equal(trace, string.Join(' ', Trace));
        Trace.Clear();
    }
}
