/*
 * Checks the life of a component by the words that Probe writes into Trace. Create, enable,
 * disable and destroy happen within the call that causes them, start and update within Game.Step.
 * Expect compares the words in order and empties the trace, so each one covers what came since the
 * last.
 */
namespace Qel.Engine.Tests;

public class ComponentTests : EngineFixture
{
    [Fact]
    public void A_component_runs_only_while_it_and_all_above_it_are_on_and_starts_once()
    {
        var parent = new SceneObject("parent") { Active = false };
        var probe = new SceneObject("a", parent).Add(new Probe(Trace));
        Game.Step();
        // Below an inactive parent a component is created, but neither enabled nor started.
        Expect("a.create");

        parent.Active = true;
        Game.Step(2);
        Expect("a.enable a.start a.update a.update");

        probe.Enabled = false;
        Game.Step();
        probe.Enabled = true;
        Game.Step();
        // No second start: it belongs to the first time the component runs.
        Expect("a.disable a.enable a.update");

        parent.Destroy();
        // A second destruction does nothing and gives no further callbacks.
        parent.Destroy();
        Game.Step();
        Expect("a.disable a.destroy");
        Assert.Empty(Scene.Roots);
        Assert.Throws<ObjectDisposedException>(() => new SceneObject("orphan", parent));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_callback_that_throws_is_logged_and_changes_nothing_else(string callback)
    {
        var root = new SceneObject("root");
        new SceneObject("a", root).Add(new Probe(Trace, callback, _ => throw new InvalidOperationException("broken")));
        new SceneObject("b", root).Add(new Probe(Trace));
        Game.Step();
        root.Destroy();

        // The callback that throws is still in the trace, as Probe writes before it acts.
        // Destroying the root disables both components before it destroys either.
        Expect("a.create a.enable b.create b.enable a.start b.start a.update b.update a.disable b.disable a.destroy b.destroy");
        Assert.Contains("broken", Assert.Single(Game.Errors));
    }

    [Fact]
    public void An_update_may_destroy_and_add_components()
    {
        // Made first, but its component is added second: updates follow the order of the
        // components, so a can destroy b before its turn.
        var doomed = new SceneObject("b");
        new SceneObject("a").Add(new Probe(Trace, "update", self =>
        {
            self.Destroy();
            doomed.Destroy();
            new SceneObject("d").Add(new Probe(Trace));
        }));
        doomed.Add(new Probe(Trace));
        new SceneObject("c").Add(new Probe(Trace));
        Trace.Clear();

        Game.Step();
        // b has started but loses its update; d is created and enabled at once, yet waits for the
        // next frame to start.
        Expect("a.start b.start c.start a.update a.disable a.destroy b.disable b.destroy d.create d.enable c.update");
        Game.Step();
        Expect("d.start c.update d.update");
    }
}
