/*
 * Checks how widgets change over time through page controllers, transitions and value tweens. Each
 * test builds a panel from inline JSON with Show, moves the clock with Game.Step and Game.Advance,
 * and reads the widgets between the moves. The expected numbers depend on the total time advanced,
 * so a changed advance changes the assertions after it.
 */
using Qel.Engine;

namespace Qel.Widgets.Tests;

public sealed class MotionTests : WidgetFixture
{
    [Fact]
    public void A_widget_whose_page_is_left_stays_while_a_transition_sees_it_out()
    {
        var panel = Show("""
            "controllers": [{ "name": "c", "pages": [{}, { "plays": ["Leave"] }] }],
            "children": [{ "kind": "graph", "name": "old", "pages": { "c": [0] } }, { "kind": "graph", "pages": { "c": [1] } }],
            "transitions": [{ "name": "Leave", "tracks": [{ "target": "old", "alpha": ["linear", [0, 1], [1, 0]] }] }]
            """);
        var (old, next) = (panel.Children[0], panel.Children[1]);
        Game.Step();
        Assert.Equal((true, false), (old.IsOnStage, next.IsOnStage));

        panel.Controllers[0].Page = 1;
        Game.Advance(0.5);
        // Choosing the current page again must not restart the one-second transition. Had it
        // restarted, alpha would be back at 1 and the 0.6 seconds below would not bring it to its
        // end; as it is, 0.5 + 0.6 passes 1.
        panel.Controllers[0].Page = 1;
        Assert.Equal((true, true), (old.IsOnStage, next.IsOnStage));
        Assert.Equal(0.5f, old.Alpha, 0.001f);

        Game.Advance(0.6);
        Assert.Equal((false, true), (old.IsOnStage, next.IsOnStage));
        Assert.Throws<ArgumentOutOfRangeException>(() => panel.Controllers[0].Page = 2);
    }

    [Fact]
    public void A_repeating_transition_runs_only_while_its_panel_is_on_the_stage()
    {
        var panel = Show("""
            "children": [{ "kind": "graph", "name": "dot", "position": [5, 7] }],
            "transitions": [{ "playsOnStage": true, "repeats": true,
              "tracks": [{ "target": "dot", "x": ["linear", [0, 0], [1, 100]] }] }]
            """);
        Game.Step();
        Game.Advance(2.5);
        // After 2.5 seconds the one-second track is halfway through its third run, an offset of
        // 50, which is added to the dot's own x of 5.
        Assert.Equal(55, panel.Children[0].Position.X, 0.1f);

        panel.Visible = false;
        Assert.False(panel.Transitions[0].IsPlaying);
        panel.Visible = true;
        Assert.Equal(new(5, 7), panel.Children[0].Position);
    }

    [Fact]
    public void A_bar_tweens_in_a_paused_game_and_only_its_latest_tween_completes()
    {
        var bar = Show(
            """ "children": [{ "item": "Bar" }] """,
            """
            { "kind": "progressBar", "name": "Bar", "size": [200, 9],
              "children": [{ "kind": "graph", "name": "fill", "anchor": [0, 0, 1, 1] }] },
            """)
            .ChildAt<ProgressBar>(0);
        List<string> completed = [];
        EngineTime.Scale = 0;

        // A download asks for a new tween in every frame, and the bar must move all the same.
        for (var frame = 0; frame < 10; frame++)
        {
            bar.TweenValue(100, 0.5f).Completed += () => completed.Add("replaced");
            Game.Step();
        }

        // Replacing the tween in each frame must neither hold the bar near 0 nor let it reach 100.
        Assert.InRange(bar.Value, 30, 99);
        var latest = bar.TweenValue(75, 0.5f);
        // The first listener throws, yet the second must still run. The exception ends up as the
        // single entry in Game.Errors checked below.
        latest.Completed += () => throw new InvalidOperationException("A faulty listener.");
        latest.Completed += () => completed.Add("latest");
        Game.Advance(1);
        Assert.Equal((75, 150), (bar.Value, bar.Children[0].Size.X));

        bar.TweenValue(0, 0.5f).Completed += () => completed.Add("disposed");
        // Disposing of the bar before the half second is over must keep "disposed" out of the
        // list.
        bar.Dispose();
        Game.Advance(1);
        Assert.Equal(["latest"], completed);
        Assert.Single(Game.Errors);
    }
}
