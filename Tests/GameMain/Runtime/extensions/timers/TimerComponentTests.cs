/*
 * Checks when TimerComponent runs its callbacks, in what order, and how timers behave when paused,
 * changed, cancelled or awaited. Game.Advance moves the clock on in updates of 20 ms unless a test
 * gives Step another length, so a callback runs at the first update at or after its due time. Note
 * records each run with its time since _start, and the tests compare those texts.
 */
using Qel.Engine;
using Qel.Testing;

namespace GameMain.Tests;

public class TimerComponentTests : FrameworkFixture
{
    private readonly List<string> _runs = [];
    private readonly TimerComponent _timers;
    private readonly long _start;

    public TimerComponentTests() => (_timers, _start) = (Root.Add<TimerComponent>(), TimerTimeUtility.Now());

    [Fact]
    public void Timers_run_by_due_time_then_by_age_and_a_repeated_one_makes_its_last_run()
    {
        // Added before "a" with the same due time, so it runs first at 100. "b" is due at 90 but
        // has to wait for the update at 100, where it still goes ahead of both.
        var repeated = _timers.AddRepeatedTimer(100, 3, Note("r"));
        _timers.AddOnceTimer(100, Note("a"));
        _timers.AddOnceTimer(90, Note("b"));
        // A negative time is logged as an error, yet the timer is kept and runs at the first
        // update.
        _timers.AddOnceTimer(-5, Note("c"));
        _timers.CancelTimer(_timers.AddOnceTimer(50, Note("cancelled")));
        Game.Advance(1);

        Assert.Equal(["c 20", "b 100", "r 100", "a 100", "r 200", "r 300"], _runs);
        Assert.False(_timers.IsExistTimer(repeated));

        // The timer ended with its third run, so cancelling or pausing it is logged as an error
        // and does not throw.
        _timers.CancelTimer(repeated);
        _timers.PauseTimer(repeated);
        Assert.Equal(["new once time too small: -5", $"删除了不存在的Timer ID:{repeated}", $"Timer不存在 ID:{repeated}"], Game.Errors);
    }

    [Fact]
    public void A_pause_does_not_count()
    {
        var remaining = 0L;
        var id = _timers.AddOnceTimer(1000, Note("a"), left => remaining = left);
        Game.Advance(0.4);
        _timers.PauseTimer(id);
        Game.Advance(5);
        _timers.ResumeTimer(id);
        Game.Step();
        // 400 ms had passed before the pause, leaving 600; the 5 seconds of pause do not count,
        // and one update after resuming takes 20. The run comes at 400 + 5000 + 600 = 6000.
        Assert.Equal(580, remaining);

        Game.Advance(1);
        Assert.Equal(["a 6000"], _runs);
    }

    [Theory]
    [InlineData(false, "r 2500")]
    [InlineData(true, "r 3000")]
    public void A_change_moves_the_next_run_or_the_period(bool isChangeRepeat, string secondRun)
    {
        // The 500 is added to the time, not put in its place: the first run moves from 1000 to
        // 1500. The period stays 1000 and gives 2500, or grows to 1500 too and gives 3000.
        _timers.ChangeTime(_timers.AddRepeatedTimer(1000, 2, Note("r")), 500, isChangeRepeat);
        Game.Advance(4);
        Assert.Equal(["r 1500", secondRun], _runs);
    }

    [Theory]
    [InlineData(true, "r 160", "r 260")]
    [InlineData(false, "r 120", "r 220")]
    public void A_due_timer_that_an_earlier_callback_moves_runs_once_at_its_new_time(bool byChange, string first, string second)
    {
        var id = 0;
        // Both timers are due at 100 and this one is older, so it moves the other within the very
        // update that would have run it. Adding 60 gives 160; pausing and resuming leaves nothing
        // to wait for, so it runs at the next update, 120.
        _timers.AddOnceTimer(100, () =>
        {
            if (byChange)
            {
                _timers.ChangeTime(id, 60);
                return;
            }

            _timers.PauseTimer(id);
            _timers.ResumeTimer(id);
        });
        // The callback reads id when it runs, by which time this assignment has been made.
        id = _timers.AddRepeatedTimer(100, 0, Note("r"));

        Game.Advance(0.3);
        Assert.Equal([first, second], _runs);
    }

    [Fact]
    public void Callbacks_may_change_the_timers_and_one_that_throws_only_delays_the_rest()
    {
        var other = 0;
        var own = 0;
        // The update callback runs long before the 500 ms are up and cancels both timers, so
        // neither "own" nor "other" runs, and "updated" is not recorded either.
        own = _timers.AddOnceTimer(500, Note("own"), _ =>
        {
            _timers.CancelTimer(own);
            _timers.CancelTimer(other);
            _timers.AddOnceTimer(0, () => throw new InvalidOperationException("boom"), _ => { });
            _timers.AddOnceTimer(0, Note("after"));
        });
        other = _timers.AddOnceTimer(500, Note("other"), _ => _runs.Add("updated"));

        Game.Advance(1);
        // The exception is logged once and does not cost the timer added after it its run.
        Assert.Equal(["after 40"], _runs);
        Assert.Contains("boom", Assert.Single(Game.Errors));
    }

    [Fact]
    public void An_awaited_timer_tells_elapsing_from_cancelling()
    {
        var token = new TimerComponent.CancellationToken();
        var (elapsing, cancelled) = (_timers.OnceTimerAsync(100, token), _timers.OnceTimerAsync(500, token));
        Game.Advance(0.1);
        // The first timer has already elapsed with the same token. Its result must stay true, and
        // cancelling must not log the error for a timer that no longer exists.
        token.Cancel();

        Assert.Equal((true, false, true), (Game.Await(elapsing), Game.Await(cancelled), Game.Await(_timers.OnceTimerAsync(0))));
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Ids_count_from_0_over_all_timer_components_and_are_never_used_again()
    {
        // A fresh copy of the type starts its static counter at 0, whatever other tests have used.
        var fresh = FreshAssembly.Of(typeof(TimerComponent));
        var (first, second) = (Root.Add((Component)Activator.CreateInstance(fresh)!), Root.Add((Component)Activator.CreateInstance(fresh)!));
        // The copy's type is not the TimerComponent known here, so a cast would fail and its
        // methods are called by reflection. Invoke does not fill in optional parameters, so the
        // nulls must be passed.
        int Add(Component timers, string name, params object?[] arguments) =>
            (int)fresh.GetMethod(name)!.Invoke(timers, arguments)!;

        List<int> ids =
            [Add(first, nameof(TimerComponent.AddOnceTimer), 0L, null, null), Add(second, nameof(TimerComponent.AddFrameTimer), [null])];
        // Gives the first two timers an update to run in, so that a freed id could be handed out
        // again if ids were reused.
        Game.Step();
        ids.Add(Add(first, nameof(TimerComponent.AddFrameTimer), [null]));

        Assert.Equal([0, 1, 2], ids);
    }

    [Fact]
    public void Frame_timers_run_at_the_first_update_of_a_later_whole_millisecond()
    {
        List<string> runs = [];
        Game.Step(1, 0.0006);
        _timers.AddFrameTimer(() => runs.Add($"frame timer {EngineTime.FrameCount}"));
        // ExecuteSynchronously makes the continuation run as the wait completes, so it records
        // that frame and not a later one.
        _timers.FrameAsync().ContinueWith(_ => runs.Add($"frame wait {EngineTime.FrameCount}"), TaskContinuationOptions.ExecuteSynchronously);

        // From 0.6 ms the updates fall at 0.9, 1.2 and 1.5. Only the second reaches a new whole
        // millisecond, which is the frame before the current one.
        Game.Step(3, 0.0003);

        var frame = EngineTime.FrameCount - 1;
        Assert.Equal([$"frame timer {frame}", $"frame wait {frame}"], runs);
    }

    [Fact]
    public void A_repeated_timer_of_0_ms_runs_once_in_every_update_even_when_no_time_passes()
    {
        var runs = 0;
        var id = _timers.AddRepeatedTimer(0, 0, () => runs++);
        Game.Step(3);
        // Two updates of zero length still give a run each, making 3 + 2 = 5, unlike a frame
        // timer, which waits for the clock to move.
        Game.Step(2, 0);
        Assert.Equal(5, runs);

        _timers.CancelTimer(id);
        Game.Step();
        Assert.Equal((5, false), (runs, _timers.IsExistTimer(id)));
    }

    /// <summary>
    /// The text is built when the timer runs, not when it is added, so it holds the clock time of
    /// the run in milliseconds.
    /// </summary>
    private Action Note(string name) => () => _runs.Add($"{name} {TimerTimeUtility.Now() - _start}");
}
