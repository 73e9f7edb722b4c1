/*
 * Checks the event queue: Raise only stores an event, and the next update hands it to the handlers
 * in order. Pooled events are found by a numeric id and go back to ReferencePool after their last
 * handler, so a handler must not keep them.
 */
namespace Qel.Framework.Tests;

public class EventComponentTests : FrameworkFixture
{
    [Fact]
    public void Events_arrive_in_order_in_the_next_update_and_those_raised_by_handlers_a_frame_later()
    {
        var heard = Heard<Ping>();
        // Heard has already subscribed this list, and the numbers below still come once each: an
        // equal handler is not added twice.
        Events.Subscribe<Ping>(heard.Add);
        // Each ping raises another, so delivering them in the same update would never end.
        Events.Subscribe<Ping>(ping => Events.Raise(new Ping(ping.Number * 10)));
        Events.Raise(new Ping(1));
        Events.Raise(new Ping(2));
        Assert.Empty(heard);

        Game.Step();
        Assert.Equal([1, 2], heard.Select(ping => ping.Number));
        Game.Step();
        Assert.Equal([1, 2, 10, 20], heard.Select(ping => ping.Number));
    }

    [Fact]
    public void A_handler_that_throws_or_unsubscribes_another_costs_the_rest_nothing()
    {
        List<Ping> removed = [];
        // removed.Add makes a new delegate each time, but delegates with the same target and
        // method are equal, so this finds the one subscribed below. It takes effect for the event
        // already being delivered.
        Events.Subscribe<Ping>(_ => Events.Unsubscribe<Ping>(removed.Add));
        Events.Subscribe<Ping>(_ => throw new InvalidOperationException("bad handler"));
        Events.Subscribe<Ping>(removed.Add);
        var last = Heard<Ping>();

        Events.Raise(new Ping(1));
        Game.Step();

        Assert.Empty(removed);
        Assert.Single(last);
        Assert.Contains("bad handler", Assert.Single(Game.Errors));
    }

    [Fact]
    public void A_pooled_event_goes_by_its_own_id_and_returns_to_the_pool_after_its_last_handler()
    {
        List<string?> texts = [];
        Events.Subscribe<Note>(7, note => texts.Add(note.Text));
        Events.Subscribe<Note>(7, note => texts.Add(note.Text + "!"));
        var note = new Note { Text = "hello" };

        Events.Raise(note);
        Game.Step();

        Assert.Equal(["hello", "hello!"], texts);
        // Clear has run, yet both handlers saw the text, so it came after the second of them.
        Assert.Null(note.Text);
        Assert.Same(note, ReferencePool.Take<Note>());
    }

    [Fact]
    public void A_record_that_is_returned_twice_is_handed_out_once()
    {
        var note = ReferencePool.Take<Note>();
        ReferencePool.Return(note);
        // The second return is logged as an error and ignored; otherwise two takers would share
        // one record.
        ReferencePool.Return(note);

        Assert.NotSame(ReferencePool.Take<Note>(), ReferencePool.Take<Note>());
        Assert.Single(Game.Errors);
    }

    private sealed record Ping(int Number) : IEvent;

    private sealed class Note : GameEventArgs
    {
        public override int Id => 7;

        public string? Text { get; set; }

        public override void Clear() => Text = null;
    }
}
