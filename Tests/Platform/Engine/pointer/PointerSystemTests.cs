/*
 * Checks how raw pointer input becomes events on scene nodes. The constructor builds a canvas with
 * a PointerSystem and two boxes, a and b, side by side; Listen attaches a recorder for chosen
 * kinds of event, and Play feeds inputs and steps once, so that they fall into one frame. The
 * recorders write name and event into Trace, which Expect compares and empties. A press or drag
 * goes to the hit node or climbs towards the canvas until a listener takes it.
 */
using System.Numerics;
using static Qel.Engine.PointerAction;

namespace Qel.Engine.Tests;

public class PointerSystemTests : EngineFixture
{
    /// <summary>
    /// The middle of each box, and a point outside both; a single number sets x and y.
    /// </summary>
    private static readonly Vector2 OnA = new(50), OnB = new(250, 50), Nowhere = new(500);

    private readonly SceneObject _canvas, _a, _b;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's changes to this scene.
    /// </summary>
    public PointerSystemTests()
    {
        _canvas = NewCanvas();
        _canvas.Add<PointerSystem>();
        _a = NewBox("a", _canvas, new Rect(0, 0, 100, 100));
        _b = NewBox("b", _canvas, new Rect(200, 0, 100, 100));
    }

    [Fact]
    public void Every_click_within_one_frame_arrives_at_the_nearest_listener_above_what_was_hit()
    {
        NewBox("icon", _a, new Rect(40, 40, 20, 20));
        Listen(_a, PointerEvents.Press);
        Listen(_canvas, PointerEvents.Press);
        // The icon is hit first but has no listener, so a gets the event; b has none either, so
        // the canvas does.
        Play((Down, OnA), (Up, OnA), (Down, OnB), (Up, OnB), (Down, OnA), (Up, OnB));

        // The last press began on a and ended over b: a gets its up, but no click.
        Expect("a.down a.up a.click Canvas.down Canvas.up Canvas.click a.down a.up");
        Assert.Equal((OnA, OnB), (Pointer.MousePressedAt, Pointer.MousePosition));
        Game.Step();
        // The position of a press lasts for one frame.
        Assert.Null(Pointer.MousePressedAt);
    }

    [Fact]
    public void The_frontmost_node_that_catches_the_pointer_is_hit()
    {
        var sibling = NewBox("sibling", _canvas, new Rect(0, 0, 100, 100));
        var cover = NewBox("cover", NewCanvas(sortingOrder: 1), new Rect(0, 0, 100, 100));
        NewBox("behind", NewCanvas(sortingOrder: -1), new Rect(0, 0, 100, 100));

        // The changes add up, so their order matters: each takes the front node out of the way,
        // save the Label, which makes its node catch the pointer again.
        Assert.Equal("cover", Hit(() => { }));
        // Switched off at the canvas, touch is off for the box below it too.
        Assert.Equal("sibling", Hit(() => cover.Parent!.Rect.Touchable = false));
        Assert.Equal("a", Hit(() => sibling.Find<Image>()!.CatchesPointer = false));
        Assert.Equal("sibling", Hit(() => sibling.Add<Label>()));
        Assert.Equal("a", Hit(() => sibling.Active = false));
        Assert.Equal("behind", Hit(() => _a.Transform.LocalScale = Vector3.Zero));

        // No frame is stepped here: the ray sees a change at once.
        static string? Hit(Action change)
        {
            change();
            return PointerSystem.Current!.Raycast(OnA)?.Name;
        }
    }

    [Fact]
    public void Entering_and_leaving_reach_every_listener_on_the_way_even_under_a_mouse_at_rest()
    {
        Array.ForEach([_canvas, _a, _b], node => Listen(node, PointerEvents.Hover));
        Play((Move, OnA), (Move, OnB));
        // The canvas lies above both boxes in the tree, so going from a to b does not leave it.
        Expect("a.enter Canvas.enter a.exit b.enter");

        _b.Rect.Offset = Nowhere;
        Game.Step();
        // Exits come in the order of entry: the canvas was entered before b.
        Expect("Canvas.exit b.exit");

        // A lifted finger hovers nowhere, so its click ends with exits.
        Game.Click(OnA, pointerId: 0);
        Expect("a.enter Canvas.enter a.exit Canvas.exit");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_takes_the_click_from_a_button_below_and_ends_in_a_drop()
    {
        Listen(_canvas, PointerEvents.Drag);
        Listen(_a, PointerEvents.Press);
        Listen(_b, PointerEvents.Drop);

        // Nine pixels still make a click; the ten below make a drag.
        Play((Down, OnA), (Move, OnA + new Vector2(9, 0)), (Up, OnA));
        Expect("a.down a.up a.click");
        Play((Down, OnA), (Move, OnA + new Vector2(10, 0)), (Up, OnA));
        // The beginning drag ends the press of a with an up and no click. The release moves the
        // pointer as well and so gives the second drag.
        Expect("a.down Canvas.begin a.up Canvas.drag Canvas.drag Canvas.end");
        // No move comes between: the release alone travels far enough to begin the drag, and the
        // drop precedes its end.
        Play((Down, OnA), (Up, OnB));
        Expect("a.down Canvas.begin a.up Canvas.drag b.drop Canvas.end");
    }

    [Fact]
    public void A_press_whose_release_was_lost_is_let_go_at_the_next()
    {
        Listen(_a, PointerEvents.Press | PointerEvents.Drag);
        Listen(_b, PointerEvents.Press);
        // The second down arrives without an up, so the old press is ended first, with no click.
        // Here a is both pressed and dragged, so its up is not sent when the drag begins, as it is
        // when another node takes the drag.
        Play((Down, OnA), (Move, Nowhere), (Down, OnB), (Up, OnB));
        Expect("a.down a.begin a.drag a.up a.end b.down b.up b.click");
    }

    [Fact]
    public void Fingers_press_independently_and_are_listed_until_the_frame_after_they_lift()
    {
        Listen(_a, PointerEvents.Press);
        Listen(_b, PointerEvents.Press);
        Game.Feed(Down, OnA, pointerId: 0);
        Game.Click(OnB, pointerId: 1);
        // The flags tell whether the finger came down and whether it lifted in this frame; finger
        // 1 did both.
        Assert.Equal([new(0, OnA, true, false), new(1, OnB, true, true)], Pointer.Touches);

        Game.Feed(Up, OnA, pointerId: 0);
        Game.Step();
        Assert.Equal([new(0, OnA, false, true)], Pointer.Touches);
        Expect("a.down b.down b.up b.click a.up a.click");
    }

    [Fact]
    public void A_listener_that_throws_or_destroys_itself_does_not_cost_the_next_its_event()
    {
        _a.Add<Button>().Clicked += () => throw new InvalidOperationException("broken");
        var once = _a.Add<Button>();
        // Changes the node's listeners while the click is still being delivered to them.
        once.Clicked += once.Destroy;
        Listen(_a, PointerEvents.Press);

        Game.Click(OnA);
        Expect("a.down a.up a.click");
        Assert.Contains("broken", Assert.Single(Game.Errors));
    }

    [Fact]
    public void Input_comes_once_with_two_systems_and_goes_on_when_one_leaves()
    {
        Listen(_a, PointerEvents.Press);
        var second = new SceneObject("second").Add<PointerSystem>();
        // With two systems alive, the click must not arrive twice.
        Game.Click(OnA);
        second.Destroy();
        Game.Click(OnA);
        Expect("a.down a.up a.click a.down a.up a.click");
    }

    [Fact]
    public void A_button_shows_its_state_and_answers_the_left_button_only()
    {
        var button = _a.Add<Button>();
        button.StateChanged += () => Trace.Add($"{button.State}");
        button.Clicked += () => Trace.Add("clicked");

        Game.Click(OnA, PointerInput.RightMouse);
        Expect("Hovered");
        Play((Down, OnA), (Move, Nowhere), (Move, OnA), (Up, OnA), (Down, OnA));
        _a.Active = false;
        // Leaving while held shows Idle and returning shows Pressed, and the release still clicks.
        // The last Idle comes from switching the node off while it is pressed.
        Expect("Pressed Idle Pressed Hovered clicked Pressed Idle");
    }

    private void Listen(SceneObject node, PointerEvents events) => node.Add(new Listener(Trace, events));

    private void Play(params (PointerAction Action, Vector2 Position)[] inputs)
    {
        foreach (var (action, position) in inputs)
            Game.Feed(action, position);

        Game.Step();
    }

    /// <summary>
    /// Every handler records, so a kind of event that is left out of Events must not arrive here,
    /// or it would show in the trace.
    /// </summary>
    private sealed class Listener(List<string> trace, PointerEvents events) : PointerListener
    {
        protected override PointerEvents Events => events;

        protected override void OnPointerEnter(PointerData pointer) => trace.Add($"{Name}.enter");

        protected override void OnPointerExit(PointerData pointer) => trace.Add($"{Name}.exit");

        protected override void OnPointerDown(PointerData pointer) => trace.Add($"{Name}.down");

        protected override void OnPointerUp(PointerData pointer) => trace.Add($"{Name}.up");

        protected override void OnPointerClick(PointerData pointer) => trace.Add($"{Name}.click");

        protected override void OnBeginDrag(PointerData pointer) => trace.Add($"{Name}.begin");

        protected override void OnDrag(PointerData pointer) => trace.Add($"{Name}.drag");

        protected override void OnEndDrag(PointerData pointer) => trace.Add($"{Name}.end");

        protected override void OnDrop(PointerData pointer) => trace.Add($"{Name}.drop");
    }
}
