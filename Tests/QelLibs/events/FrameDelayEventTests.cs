/*
 * Pins the timing, order and re-entrancy of FrameDelayEvent and of the FrameDelayQueue types.
 * Tests register through Listen, file calls through Emit or EmitTo, and advance one tick at a time
 * with Tick, which returns the texts fired in that tick. Expected strings therefore read as firing
 * order, one string per tick. The callbacks passed as onceFired change the scheduler in the middle
 * of a tick.
 */
using CsCheck;

namespace QelLibs.Tests;

public class FrameDelayEventTests
{
    private readonly FrameDelayEvent<EventId> _scheduler = new();
    private string _fired = "";

    /// <summary>
    /// The period is delay + 1 ticks, and a looping call fires total / period times but at least
    /// once. Delay 2 with total 10 gives 10 / 3 = 3 firings, on ticks 3, 6 and 9; delay 3 with
    /// total 0 still fires on tick 4.
    /// </summary>
    [Theory]
    [InlineData(0, false, 9, new[] { 1 })]
    [InlineData(2, false, 9, new[] { 3 })]
    [InlineData(0, true, 5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(2, true, 10, new[] { 3, 6, 9 })]
    [InlineData(2, true, 8, new[] { 3, 6 })]
    [InlineData(3, true, 0, new[] { 4 })]
    public void A_call_fires_on_its_ticks_and_then_ends(int delay, bool loop, int total, int[] expectedTicks)
    {
        Listen(EventId.A);
        _scheduler.Emit(EventId.A, DelayInfo.Create(delay, loop, total), "x");

        for (var tick = 1; tick <= 15; tick++)
        {
            Assert.Equal(expectedTicks.Contains(tick) ? "x" : "", Tick());
            // The call is gone as soon as its last tick has run, not one tick later.
            Assert.Equal(tick < expectedTicks[^1], _scheduler.HasEvent(EventId.A));
        }
    }

    [Fact]
    public void Any_mix_of_calls_fires_by_the_timing_formula_and_in_filing_order()
    {
        Gen.Select(Gen.Int[0, 5], Gen.Bool, Gen.Int[-2, 20], DelayInfo.Create).Array[0, 30].Sample(calls =>
        {
            var queue = new FrameDelayQueue<int>();
            var fired = new List<(int Tick, int Index)>();
            var tick = 0;
            for (var i = 0; i < calls.Length; i++)
                queue.Enqueue(calls[i], index => fired.Add((tick, index)), i);

            // The loop reuses the captured variable, so each callback records the tick it runs in.
            // No generated call lasts beyond tick 20, so 30 ticks drain the queue.
            for (tick = 1; tick <= 30; tick++)
                queue.FixUpdate();

            var expected =
                from call in calls.Index()
                let period = call.Item.delay + 1
                from firing in Enumerable.Range(1, call.Item.loop ? Math.Max(1, call.Item.total / period) : 1)
                select (firing * period, call.Index);
            // Only the expected side is sorted, by tick and then index. The recorded side has to
            // arrive in that order by itself.
            Assert.Equal(expected.Order(), fired);
            Assert.Equal(0, queue.Count);
        });
    }

    [Fact]
    public void Ids_are_served_in_order_of_registration()
    {
        // Registering D again replaces its listener but keeps its place, so D fires once and
        // first.
        Listen(EventId.D, EventId.B, EventId.C, EventId.D);
        EmitTo(EventId.B, EventId.C, EventId.D);
        Assert.Equal("DBC", Tick());

        EmitTo(EventId.D);
        // Removal drops the filed call and the place in the order; the new registration puts D
        // last.
        _scheduler.RemoveListener(EventId.D);
        Listen(EventId.D);
        EmitTo(EventId.D, EventId.C, EventId.B);
        Assert.Equal("BCD", Tick());
    }

    [Fact]
    public void Calls_filed_by_a_callback_are_ticked_at_once_unless_their_id_has_been_served()
    {
        Listen(EventId.A);
        Listen(EventId.B, onceFired: () =>
        {
            Listen(EventId.C);
            Emit(EventId.B, "+", delay: 1);
            // A has been served in this tick and waits for the next. B is still being served and C
            // comes later, so both fire at once. The "+" with delay 1 is also counted in this tick
            // and fires on the second.
            EmitTo(EventId.A, EventId.B, EventId.C);
        });
        EmitTo(EventId.B);

        Assert.Equal(["BBC", "A+", ""], [Tick(), Tick(), Tick()]);
    }

    [Fact]
    public void Removing_an_earlier_id_makes_the_tick_skip_the_next_one()
    {
        Listen(EventId.A);
        // Removing A moves the later ids down by one while the tick moves on to the next position,
        // so C is passed over. Its call isn't lost and fires on the next tick.
        Listen(EventId.B, onceFired: () => _scheduler.RemoveListener(EventId.A));
        Listen(EventId.C, EventId.D);
        EmitTo(EventId.B, EventId.C, EventId.D);

        Assert.Equal(["BD", "C"], [Tick(), Tick()]);
    }

    /// <summary>
    /// RemoveListener sends the re-registered B behind C, hence "C0". ClearEventList leaves B in
    /// place, so "0" comes before C. The other two also drop the call filed for C.
    /// </summary>
    [Theory]
    [InlineData("RemoveListener", "A1C0")]
    [InlineData("ClearEventList", "A10C")]
    [InlineData("ClearAllItem", "A10")]
    [InlineData("Release", "A10")]
    public void A_callback_may_empty_its_own_queue_and_file_new_calls(string emptying, string expectedFirstTick)
    {
        var empty = EmptyingOfB(emptying);
        Listen(EventId.A);
        Listen(EventId.B, onceFired: () =>
        {
            empty();
            Listen(EventId.B);
            // This tick already counts for the new call, so delay 2 fires on the third tick.
            Emit(EventId.B, "later", delay: 2);
            Emit(EventId.B, "0");
        });
        Listen(EventId.C);
        Emit(EventId.B, "dropped ahead", delay: 1);
        _scheduler.Emit(EventId.B, DelayInfo.Create(0, true, 9), "1");
        Emit(EventId.B, "dropped behind");
        EmitTo(EventId.A, EventId.C);

        Assert.Equal([expectedFirstTick, "", "later"], [Tick(), Tick(), Tick()]);
        Assert.False(_scheduler.HasEvent(EventId.B));
    }

    // An emptied queue has nothing to refuse a second tick with, so the scheduler refuses it: "c" would fire twice in one tick.
    [Theory]
    [InlineData("RemoveListener", "ABCc")]
    [InlineData("ClearEventList", "ABCc")]
    [InlineData("ClearAllItem", "ABc")]
    [InlineData("Release", "ABc")]
    public void A_callback_that_has_emptied_its_own_queue_cannot_tick_again(string emptying, string expectedFirstTick)
    {
        var empty = EmptyingOfB(emptying);
        Exception? refused = null;
        Listen(EventId.A);
        Listen(EventId.B, onceFired: () =>
        {
            empty();
            Listen(EventId.C);
            // Two firings with period 1: one in this tick and one in the next.
            _scheduler.Emit(EventId.C, DelayInfo.Create(0, true, 2), "c");
            refused = Record.Exception(_scheduler.FixUpdate);
        });
        Listen(EventId.C);
        EmitTo(EventId.A, EventId.B, EventId.C);

        Assert.Equal([expectedFirstTick, "c", ""], [Tick(), Tick(), Tick()]);
        Assert.IsType<InvalidOperationException>(refused);
    }

    [Fact]
    public void A_throwing_callback_ends_the_tick_and_fires_again_on_the_next()
    {
        Listen(EventId.A);
        Emit(EventId.A, "1");
        Emit(EventId.A, "2", delay: 1);
        // Calls keep the listener they were filed with, so "1" and "2" don't reach the throwing
        // one.
        Listen(EventId.A, onceFired: () => throw new TimeoutException());
        Emit(EventId.A, "!");
        Emit(EventId.A, "3");
        Listen(EventId.B);
        EmitTo(EventId.B);

        Assert.Throws<TimeoutException>(Tick);
        Assert.Equal("1!", _fired);
        // The call that threw stays filed and fires again, now without throwing because onceFired
        // has been used up. "3" and B, not reached before, follow it.
        Assert.Equal(["2!3B", ""], [Tick(), Tick()]);
    }

    [Fact]
    public void A_queue_counts_only_live_calls_during_a_tick_and_refuses_a_nested_one()
    {
        var queue = new FrameDelayQueue();
        // A call still counts while its own callback runs, so four filed calls read as 4, 3 and 2.
        for (var i = 0; i < 3; i++)
            queue.Enqueue(default, () => _fired += queue.Count);
        queue.Enqueue(default, () => Assert.Throws<InvalidOperationException>(queue.FixUpdate));

        queue.FixUpdate();

        Assert.Equal(("432", 0), (_fired, queue.Count));
    }

    [Fact]
    public void A_listener_of_another_signature_replaces_the_old_one_but_not_its_queue()
    {
        using var log = new RecordingLog();
        Listen(EventId.A);
        Emit(EventId.A, "filed");
        _scheduler.Emit(EventId.A, default, 1);
        EmitTo(EventId.B);

        // The exception comes from the queue, which stays bound to string, but the int listener is
        // already in place. So the int emit throws as well, and the string emit no longer matches
        // the listener and is dropped silently.
        Assert.Throws<InvalidCastException>(() => _scheduler.AddListener(EventId.A, (int number) => _fired += number));
        Assert.Throws<InvalidCastException>(() => _scheduler.Emit(EventId.A, default, 2));
        Emit(EventId.A, "ignored");

        Assert.Equal("filed", Tick());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Clearing_keeps_the_listeners_and_release_does_not()
    {
        Listen(EventId.A, EventId.B);
        EmitTo(EventId.A, EventId.B);
        _scheduler.ClearAllItem();
        EmitTo(EventId.A, EventId.B);
        _scheduler.ClearEventList(EventId.A);
        EmitTo(EventId.A);
        Assert.Equal("AB", Tick());

        _scheduler.Release();
        EmitTo(EventId.A);
        Assert.False(_scheduler.HasEvent(EventId.A));
    }

    private Action EmptyingOfB(string emptying) => emptying switch
    {
        "RemoveListener" => () => _scheduler.RemoveListener(EventId.B),
        "ClearEventList" => () => _scheduler.ClearEventList(EventId.B),
        "ClearAllItem" => _scheduler.ClearAllItem,
        _ => _scheduler.Release,
    };

    /// <summary>
    /// Naming onceFired selects the overload below; Listen(id) would bind to this params method
    /// again and recurse without end.
    /// </summary>
    private void Listen(params EventId[] ids) => Array.ForEach(ids, id => Listen(id, onceFired: null));

    private void Listen(EventId id, Action? onceFired) => _scheduler.AddListener(id, (string text) =>
    {
        _fired += text;
        // The action is taken out before it runs, so neither a nested firing nor one after an
        // exception can run it twice.
        Interlocked.Exchange(ref onceFired, null)?.Invoke();
    });

    private void Emit(EventId id, string text, int delay = 0) => _scheduler.Emit(id, DelayInfo.Create(delay, false, 0), text);

    private void EmitTo(params EventId[] ids) => Array.ForEach(ids, id => Emit(id, $"{id}"));

    private string Tick()
    {
        _fired = "";
        _scheduler.FixUpdate();
        return _fired;
    }
}
