/*
 * Covers the base of the framework: the component registry, the order of events on quitting, the
 * life of a module and failed assertions. The quitting test lets each stage note what it can still
 * see, so the recorded steps prove the order and not just that each stage ran.
 */
using Qel.Engine;

namespace Qel.Framework.Tests;

public class BaseComponentTests : FrameworkFixture
{
    [Fact]
    public void The_registry_finds_a_component_by_its_base_type_until_it_is_destroyed()
    {
        var component = Root.Add<OwnLocalization>();
        // Registered as OwnLocalization, but found under the framework's type it derives from.
        Assert.Same(component, ComponentRegistry.Get<LocalizationComponent>());

        component.Destroy();
        Assert.Null(ComponentRegistry.Get<LocalizationComponent>());
        Assert.Throws<FrameworkException>(ComponentRegistry.Require<LocalizationComponent>);
    }

    [Fact]
    public void Quitting_leaves_the_states_then_ends_the_services_then_the_loader_and_then_runs_each_call_once()
    {
        List<string> steps = [];
        var sounds = Root.Add<SoundComponent>();
        var music = sounds.GetOrAddGroup("Music", 1);
        Assets.Add("theme", new SoundClip(new short[10], 10, 1));
        sounds.Play("theme", "Music", 0, PlayParameters.Create(loop: true));
        // The count is read when the state is left: 1 means that the sound service was still
        // running then.
        var state = new Leaving(isShutdown => steps.Add($"left {isShutdown} with {music.Sounds.Count} sound"));
        Root.Add<FsmComponent>().CreateMachine(state).ChangeState<Leaving>();
        Base.AddShutdownCall(() => throw new InvalidOperationException("bad call"));
        // HeldAtShutdown is null until the loader has shut down, which would leave a gap in the
        // text. "0 assets" therefore shows that the services gave back the theme first and the
        // loader ended next.
        Base.AddShutdownCall(() => steps.Add($"called with {Assets.HeldAtShutdown?.Length} assets"));
        // Destroying the root in the midst of the shutdown must not start it again, or the calls
        // above would run twice. The first one throws, and the rest still follow.
        Base.AddShutdownCall(Root.Destroy);
        Game.Step(2);

        Game.Loop.Dispose();

        Assert.Equal(["left True with 1 sound", "called with 0 assets"], steps);
        Assert.Contains("bad call", Assert.Single(Game.Errors));
        Assert.Null(ComponentRegistry.Get<FrameworkComponent>());
    }

    [Fact]
    public void A_module_is_made_anew_after_its_shutdown()
    {
        var first = Module.Instance;
        Assert.Same(first, first.SeenByInit);

        first.Shutdown();
        Assert.NotSame(first, Module.Instance);
    }

    [Fact]
    public void A_failed_assertion_is_fatal_with_a_stack_trace_and_goes_on()
    {
        var helper = new RecordingLogHelper();
        Log.Helper = helper;
        Log.Assert(true, "kept");
        Log.Assert(false, "broken");

        var (level, text) = Assert.Single(helper.Lines);
        Assert.Equal(FrameworkLogLevel.Fatal, level);
        // The prefix and the message are joined without a space, and the stack trace starts on the
        // next line.
        Assert.StartsWith("Assert Failedbroken\n   at ", text);
        Assert.Empty(Game.Errors);
    }

    private sealed class OwnLocalization : LocalizationComponent;

    private sealed class Leaving(Action<bool> left) : State
    {
        public override void OnLeave(StateMachine machine, bool isShutdown) => left(isShutdown);
    }

    private sealed class Module : ModuleManager<Module>
    {
        public Module? SeenByInit { get; private set; }

        /// <summary>
        /// Reading Instance here works only if it is set before Init runs; otherwise it would make
        /// another module and call Init again.
        /// </summary>
        public override void Init() => SeenByInit = Instance;
    }
}
