/*
 * Checks the frame loop: which entries run in a frame, how time passes, how a run begins and ends
 * and what a steady frame allocates. Game.Step drives single frames, while Run goes on by itself
 * until the game quits. Callbacks write words into Trace, and Expect compares them in order and
 * empties it.
 */
using Qel.Testing;

namespace Qel.Engine.Tests;

public class FrameLoopTests : EngineFixture
{
    [Fact]
    public void Edited_phases_count_from_the_next_frame_and_an_entry_that_throws_stops_no_other()
    {
        new SceneObject("a").Add(new Probe(Trace));
        Game.Step();
        Trace.Clear();

        var phases = Game.Loop.Phases;
        // The first entry throws in both frames; the second must run all the same.
        phases[0] = phases[0] with { Entries = [Entry(() => throw new InvalidOperationException("broken")), Entry(Edit)] };
        Game.Loop.Phases = phases;
        // The loop keeps what Phases held when it was set, so changing the array afterwards has no
        // effect.
        phases[0].Entries[1] = Entry(() => Trace.Add("never written back"));
        Game.Step(2);

        // Edit adds the last phase during frame one, yet it first runs in frame two; what frame
        // two adds would count from frame three.
        Expect("first a.update first a.update last");
        Assert.Equal(2, Game.Errors.Count(error => error.Contains("broken")));

        void Edit()
        {
            Trace.Add("first");
            Game.Loop.Phases = [.. Game.Loop.Phases, new(typeof(Probe), [Entry(() => Trace.Add("last"))])];
        }

        static FrameEntry Entry(Action callback) => new(typeof(Probe), callback);
    }

    [Fact]
    public void Game_time_is_scaled_and_does_not_leap_after_a_stall()
    {
        Game.Step(1, frameSeconds: 3);
        // The first frame passes no game time, however long it took.
        Assert.Equal((1, 0f, 3.0), (EngineTime.FrameCount, EngineTime.DeltaSeconds, EngineTime.UnscaledSeconds));

        EngineTime.Scale = 2;
        Game.Step(1, frameSeconds: 0.125);
        Game.Step(1, frameSeconds: 10);
        // Game time grows by 0.125 * 2 = 0.25 and then by 0.5, in sum 0.75; without a limit the
        // ten seconds would have added 20.
        Assert.Equal((0.5f, 10f, 0.75), (EngineTime.DeltaSeconds, EngineTime.UnscaledDeltaSeconds, EngineTime.Seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineTime.Scale = float.NaN);
    }

    [Fact]
    public void A_run_goes_from_the_first_scene_to_the_first_exit_code_and_then_tears_down()
    {
        EngineTime.TargetFrameRate = 0;
        Game.Loop.BeforeFirstScene += () => Trace.Add("before");
        Game.Loop.AfterFirstScene += () => Trace.Add("after");
        // Throws ahead of the next handler, which must still be called.
        Application.Quitting += () => throw new InvalidOperationException();
        Application.Quitting += () => Trace.Add("quitting");
        Game.Loop.LoadFirstScene(() => new SceneObject("a").Add(new Probe(Trace, "update", _ =>
        {
            // The first code counts: Run returns 3 and the later 0 is ignored.
            Application.Quit(3);
            Application.Quit(0);
        })));

        Assert.Equal(3, Game.Loop.Run());
        Game.Loop.Dispose();
        Expect("before a.create a.enable after a.start a.update quitting a.disable a.destroy");
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        SteadyScene.Build();
        _ = Wait.Delay(60_000, TestContext.Current.CancellationToken);
        // The press is done outside the measurement; moving and stepping are what is counted.
        Game.Feed(PointerAction.Down, new(5), pointerId: 0);

        Assert.Equal(0, Garbage.BytesOf(() =>
        {
            Game.Feed(PointerAction.Move, new(6), pointerId: 0);
            Game.Step(20);
        }));
        // Shows that the scene was really drawn, since an empty one might allocate nothing as
        // well.
        Assert.Equal((34 + 16 * 9, 5), (Screen.Images.Count, Screen.Texts.Count(text => text.Line == "Tile")));
    }
}
