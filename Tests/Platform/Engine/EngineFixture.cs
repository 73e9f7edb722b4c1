using System.Numerics;
using System.Text;
using Qel.Testing;

namespace Qel.Engine.Tests;

/// <summary>Base of tests that run the engine: a game whose screen and loudspeaker keep what they are given.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture() => Game = new TestGame(host: host => host with { Screen = Screen, Sound = Speaker });

    protected TestGame Game { get; }

    protected RecordingScreen Screen { get; } = new();

    protected RecordingSpeaker Speaker { get; } = new();

    /// <summary>What has happened, in order.</summary>
    protected List<string> Trace { get; } = [];

    public virtual void Dispose() => Game.Dispose();

    protected static SceneObject NewCanvas(int sortingOrder = 0, CanvasScaler? scaler = null) =>
        new SceneObject("Canvas", null, new CanvasRect()).Add(new Canvas { SortingOrder = sortingOrder, Scaler = scaler }).Object;

    /// <summary>A plain image, placed from its parent's bottom left corner.</summary>
    protected static SceneObject NewBox(string name, SceneObject parent, Rect place)
    {
        var rect = new CanvasRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = place.Min, Size = place.Size };
        return new SceneObject(name, parent, rect).Add<Image>().Object;
    }

    protected static T Read<T>(string path, string text) where T : Asset =>
        (T)AssetReader.Read(path, typeof(T), _ => Encoding.UTF8.GetBytes(text));

    /// <summary>Checks what has happened since the last check.</summary>
    protected void Expect(string trace)
    {
        Assert.Equal(trace, string.Join(' ', Trace));
        Trace.Clear();
    }
}
