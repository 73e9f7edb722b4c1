using Qel.Engine;
using Qel.Framework;

namespace Qel.Testing;

/// <summary>Base of tests that need a running framework: its base and event components, and whichever the test adds.</summary>
public abstract class FrameworkFixture : IDisposable
{
    protected FrameworkFixture(TestGame? game = null)
    {
        Game = game ?? new TestGame();
        Log.Helper = null;
        Root = new SceneObject("Framework");
        Root.KeepAcrossScenes();
        Base = Root.Add(new BaseComponent { AssetLoader = Assets });
        Events = Root.Add<EventComponent>();
    }

    protected TestGame Game { get; }

    protected TestAssetLoader Assets { get; } = new();

    protected SceneObject Root { get; }

    protected BaseComponent Base { get; }

    protected EventComponent Events { get; }

    public virtual void Dispose()
    {
        Game.Dispose();
        Log.Helper = null;
    }

    /// <summary>A live list of the events of that kind from now on.</summary>
    protected List<T> Heard<T>() where T : IEvent
    {
        List<T> heard = [];
        Events.Subscribe<T>(heard.Add);
        return heard;
    }
}
