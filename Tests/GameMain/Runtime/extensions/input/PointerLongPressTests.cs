/*
 * Feeds pointer events to a PointerLongPress component in a stepped game loop and compares what it
 * reports. The constructor sends long-press values and clicks into one shared Trace, which Expect
 * compares with a space-separated list and then empties.
 */
using Qel.Engine;
using static Qel.Engine.PointerAction;

namespace GameMain.Tests;

public class PointerLongPressTests : PointerFixture
{
    private readonly PointerLongPress _press;

    public PointerLongPressTests()
    {
        _press = PointerLongPress.Get(Node);
        _press.onLongPress += value => Trace.Add($"{value}");
        PointerLongPress.Get(Node).onClick += () => Trace.Add("click");
    }

    [Fact]
    public void The_value_gathers_speed_up_to_its_cap_and_starts_over_with_the_next_hold()
    {
        _press.callIntervalTime = 0.5f;
        // The 18 frames after the first four last 4.5 s, nine intervals of 0.5 s, hence nine
        // values; two such frames give one.
        foreach (var (frames, values) in new[] { (4 + 18, "1 4 6 10 13 18 22 25 25"), (4 + 2, "1") })
        {
            Game.Feed(Down, Inside);
            Game.Step(frames, frameSeconds: 0.25);
            Play(Up, Inside);
            Game.Advance(1);
            Expect(values);
        }
    }

    [Fact]
    public void Without_an_interval_a_hold_is_reported_once()
    {
        _press.SetLongPressParam(durationThreshold: 0.2f, startSpeed: 9, maxValue: 9, addSpeed: 9, callIntervalTime: 0);
        Hold(0.9);
        Expect("0");
    }

    [Fact]
    public void A_short_press_is_a_click_and_one_that_leaves_or_is_not_the_left_button_is_nothing()
    {
        Hold(0.9);
        Play(Up, Inside);
        Expect("click");

        Hold(0.9);
        Play(Move, Outside);
        // Two seconds outside would bring the press to a report if leaving did not cancel it.
        Game.Advance(2);
        Play(Up, Outside);
        Play(Down, Inside, PointerInput.RightMouse);
        Game.Advance(2);
        Play(Up, Inside, PointerInput.RightMouse);
        Expect("");
    }
}
