/*
 * Checks when awaited work goes on, relative to the frame. After and the local Repeat await a task
 * and then write a word into Trace, so the order of the words is the order of resumption.
 * Game.Step runs frames of 20 ms, and the waits resume inside them, before the updates or at the
 * end.
 */
namespace Qel.Engine.Tests;

public class WaitTests : EngineFixture
{
    private static CancellationToken Never => CancellationToken.None;

    [Fact]
    public void Waits_resume_at_their_place_in_the_frame_and_in_the_order_they_began()
    {
        Game.Step();
        new SceneObject("a").Add(new Probe(Trace));
        Trace.Clear();
        After(Wait.Delay(40, Never), "late");
        After(Wait.EndOfFrame(), "end");
        After(Wait.Delay(20, Never), "soon");
        After(Wait.NextFrame(Never), "next");

        Game.Step();
        // Waits due in the same frame resume in the order they began, so soon comes before next.
        // The 40 ms of late take two frames.
        Expect("a.start soon next a.update end");
        Game.Step();
        Expect("late a.update");
    }

    /// <summary>
    /// 1200 ms are 60 frames of 20 ms; one more millisecond costs a whole frame, and scale 2 halves
    /// the count. Even a wait of 0 ends in the next frame, not at once.
    /// </summary>
    [Theory]
    [InlineData(1, 1200, 60)]
    [InlineData(1, 1201, 61)]
    [InlineData(2, 1200, 30)]
    [InlineData(0, 0, 1)]
    public void A_delay_counts_game_time(float scale, int milliseconds, int frames)
    {
        Game.Step(7);
        EngineTime.Scale = scale;
        var delay = Wait.Delay(milliseconds, Never);
        Game.Step(frames - 1);
        Assert.False(delay.IsCompleted);
        Game.Step();
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelling_ends_a_wait_at_once_and_only_failures_of_forgotten_work_are_logged()
    {
        using var stop = new CancellationTokenSource();
        Task[] waits = [Wait.Delay(1000, stop.Token), Wait.Until(() => false, stop.Token)];
        // Forgotten waits that are cancelled must leave no error; the one below, which throws in
        // frame two, must.
        Array.ForEach(waits, Wait.Forget);
        Wait.Until(() => EngineTime.FrameCount < 2 ? false : throw new InvalidOperationException("broken"), Never).Forget();
        Game.Step();

        stop.Cancel();
        // No frame has passed since Cancel, and a token already cancelled gives a wait that is
        // over from the start.
        Assert.All([.. waits, Wait.NextFrame(stop.Token)], wait => Assert.True(wait.IsCanceled));
        Game.Advance(2);
        Assert.Contains("broken", Assert.Single(Game.Errors));
    }

    [Fact]
    public void A_completion_resumes_inline_on_the_main_thread_and_in_the_next_frame_from_any_other()
    {
        TaskCompletionSource here = new(), elsewhere = new();
        After(here.Task, "here");
        After(elsewhere.Task, "elsewhere");

        var thread = new Thread(elsewhere.SetResult);
        thread.Start();
        // After Join the task is surely complete, yet its continuation is left for the next frame.
        thread.Join();
        here.SetResult();
        Expect("here");
        Game.Step();
        Expect("elsewhere");
    }

    [Fact]
    public void Work_that_keeps_yielding_gets_one_turn_a_frame()
    {
        Repeat(async () => await Task.Yield(), "yield").Forget();
        Repeat(() => Wait.NextFrame(Never), "next").Forget();
        Repeat(Wait.EndOfFrame, "end").Forget();
        Game.Step(2);
        Expect("yield next end yield next end");

        async Task Repeat(Func<Task> wait, string name)
        {
            // A hundred turns are open, but two frames allow two. The limit also ends the loop
            // should it get them all at once.
            for (var turn = 0; turn < 100; turn++)
            {
                await wait();
                Trace.Add(name);
            }
        }
    }

    /// <summary>
    /// Runs at once up to the await, so waits begin in the order of the calls.
    /// </summary>
    private async void After(Task task, string name)
    {
        await task;
        Trace.Add(name);
    }
}
