/*
 * Tests how pointer input on one canvas node reaches the delegates of EventTriggerListener and
 * DragHandler, and whether InputExtension sees the mouse over the UI. Input is fed through Play or
 * Game.Click, handlers add words to Trace, and Expect compares the words in order and then clears
 * them. The order of events is therefore part of what is checked.
 */
using System.Numerics;
using Qel.Engine;
using Qel.Testing;
using static Qel.Engine.PointerAction;

namespace GameMain.Tests;

public class PointerForwardingTests : PointerFixture
{
    [Fact]
    public void A_trigger_hands_every_event_to_its_own_delegate()
    {
        var trigger = EventTriggerListener.Get(Node)!;
        (trigger.OnEnter, trigger.OnExit, trigger.OnDown, trigger.OnUp) = (Note("enter"), Note("exit"), Note("down"), Note("up"));
        (trigger.OnDragBegin, trigger.OnDragEvent) = (Note("begin"), Note("drag"));
        (trigger.OnDragEnd, trigger.OnDropEvent) = (Note("end"), Note("drop"));
        trigger.OnClick = go => Trace.Add($"click:{go.Name}");
        trigger.OnSelectEvent = _ => Trace.Add("select");
        trigger.OnUpdateSelect = _ => Trace.Add("selected");

        Play(Down, Inside);
        // The pointer moves 20 along both axes and comes up still on the tile, so one step gives
        // the whole drag, a click and a drop onto the tile itself.
        Play(Up, Inside + new Vector2(20));
        Play(Down, Outside);
        // The word selected appears at the start of each step that begins with the node selected.
        // The press outside therefore still brings one more before exit.
        Expect("enter select down selected begin drag up click:Tile drop end selected exit");

        EventTriggerListener.EventDelegate Note(string name) => (_, _) => Trace.Add(name);
    }

    [Fact]
    public void A_trigger_ignores_a_click_while_a_second_finger_is_down()
    {
        EventTriggerListener.Get(Node)!.OnClick = _ => Trace.Add("click");
        Game.Click(Inside, pointerId: 0);
        // The second finger goes down outside the tile and stays down, so of the two clicks by
        // finger 0 only the one before it counts.
        Play(Down, Outside, pointerId: 1);
        Game.Click(Inside, pointerId: 0);
        Expect("click");
    }

    [Fact]
    public void A_missing_object_gets_no_trigger_but_a_warning()
    {
        Node.Destroy();
        // Node is a destroyed object, not a null reference; both kinds must give null and one
        // warning each.
        Assert.All([Node, null], node => Assert.Null(EventTriggerListener.Get(node)));
        Assert.Equal(2, Game.Warnings.Length);
    }

    [Fact]
    public void A_node_can_follow_the_points_of_a_left_drag()
    {
        var handler = DragHandler.Get(Node);
        handler.onBeginDrag += (_, _) => Trace.Add("begin");
        handler.onDrag += (point, _) => Node.Transform.Position = point;
        handler.onEndDrag += (point, _) => Trace.Add($"end:{point.X}");

        // The right button drags first and must leave no trace. If it counted, begin and end would
        // appear twice.
        foreach (var button in new[] { PointerInput.RightMouse, PointerInput.LeftMouse })
        {
            Play(Down, Inside, button);
            Play(Up, Outside, button);
        }

        Expect("begin end:20");
        // The node was moved to each reported point, so it must finish centred where the pointer
        // came up.
        Assert.Equal(Outside, Node.Rect.ScreenCenter);
    }

    [Theory]
    [InlineData(true, "Map", true)]
    [InlineData(true, "Ti", false)]
    [InlineData(true, "", false)]
    [InlineData(false, "Map", false)]
    public void The_mouse_is_over_the_ui_unless_the_filter_begins_the_name(bool inside, string filter, bool expected)
    {
        Play(Move, inside ? Inside : Outside);
        // The hit node is named Tile: the filter "Ti" begins that name and hides the hit, while
        // "Map" doesn't, so the mouse counts as over the UI.
        Assert.Equal(expected, InputExtension.IsMouseRaycastUI(filter));
    }
}
