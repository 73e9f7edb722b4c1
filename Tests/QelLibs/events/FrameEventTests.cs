/*
 * Pins FrameEvent, which queues each emit per id and delivers it in a later pass, and the
 * FrameEventQueue under it. Listen, Emit and the two passes work on single letters: Emit files one
 * call per letter, Limited runs a budgeted FixUpdate, and Full runs Update(0), which drains the
 * queues and also carries out requested removals. Each pass returns the letters it delivered, so a
 * string shows both the budget and the order.
 */
namespace QelLibs.Tests;

public class FrameEventTests
{
    private readonly FrameEvent<EventId> _dispatcher = new();
    private string _called = "";

    [Fact]
    public void Each_id_has_a_budget_of_its_own_and_a_full_pass_has_none()
    {
        // Setting bounds doesn't register the id: B listens first and is served first. A has 10
        // calls and a maximum of 2, so it delivers "01", while B runs on the default bounds and
        // delivers 10.
        _dispatcher.InitEvent(EventId.A, 1, 2, 5);
        Listen(EventId.B);
        Listen(EventId.A);
        Emit(EventId.A, "0123456789");
        Emit(EventId.B, "abcdefghijklmnopqrstuvwxyz");
        Assert.Equal("abcdefghij01", Limited());

        _dispatcher.InitEvent(EventId.B, 3, 3, 20);
        Assert.Equal(["klm23", "nopqrstuvwxyz456789", ""], [Limited(), Full(), Full()]);
    }

    [Fact]
    public void A_call_keeps_the_listeners_of_its_emit()
    {
        Listen(EventId.A);
        Emit(EventId.A, "a");
        // Here a second listener joins the first instead of replacing it, but "a" was filed before
        // that and reaches just the first.
        _dispatcher.AddListener(EventId.A, (char _) => _called += "+");
        Emit(EventId.A, "b");

        Assert.Equal("ab+", Full());
    }

    [Fact]
    public void A_removal_waits_for_Update_and_then_forgets_all_about_the_id()
    {
        _dispatcher.InitEvent(EventId.A, 1, 1, 1);
        // A request for an id that isn't registered yet leaves no trace: B, added below, keeps
        // working.
        _dispatcher.RemoveListener(EventId.B);
        Listen(EventId.A);
        Listen(EventId.B);
        _dispatcher.RemoveListener(EventId.A);
        _dispatcher.RemoveListener(EventId.A);
        Emit(EventId.A, "12");
        Assert.Equal("1", Limited());

        // Listening again doesn't cancel the pending removal. The Update below still drops the id
        // together with its waiting "2", and the "3" emitted after it finds no listener.
        Listen(EventId.A);
        Assert.Equal("", Full());
        Emit(EventId.A, "3");

        Listen(EventId.A);
        Emit(EventId.A, "45");
        Emit(EventId.B, "b");
        // A now stands behind B, and both its letters fit in one pass, so the old limit of one
        // call is gone too.
        Assert.Equal("b45", Limited());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_reaches_new_ids_but_not_new_calls_of_the_running_one(bool isFull)
    {
        Listen(EventId.A, afterCall: () =>
        {
            Emit(EventId.A, "a");
            Listen(EventId.B);
            Emit(EventId.B, "b");
        });
        Emit(EventId.A, "1");
        Func<string> pass = isFull ? Full : Limited;

        // The "a" filed by the running listener waits for the second pass. By then B has been
        // registered twice, so its one call writes "bb".
        Assert.Equal(["1b", "abb"], [pass(), pass()]);
    }

    /// <summary>
    /// Clearing one id lets the pass go on to B. The other two also drop the "b" waiting there.
    /// </summary>
    [Theory]
    [InlineData("ClearEventList", "1b")]
    [InlineData("ClearAllItem", "1")]
    [InlineData("Release", "1")]
    public void A_pass_stops_at_a_queue_that_its_listener_has_emptied(string emptying, string expected)
    {
        Listen(EventId.A, emptying switch
        {
            "ClearEventList" => () => _dispatcher.ClearEventList(EventId.A),
            "ClearAllItem" => _dispatcher.ClearAllItem,
            _ => _dispatcher.Release,
        });
        Listen(EventId.B);
        Emit(EventId.A, "123");
        Emit(EventId.B, "b");

        Assert.Equal([expected, ""], [Full(), Full()]);
    }

    [Fact]
    public void Release_forgets_listeners_bounds_and_requested_removals()
    {
        _dispatcher.InitEvent(EventId.A, 1, 1, 1);
        Listen(EventId.A);
        _dispatcher.RemoveListener(EventId.A);
        _dispatcher.Release();

        Listen(EventId.A);
        Emit(EventId.A, "0123456789ab");
        // Ten calls in one pass show that the limit of 1 is gone, and "ab" from Update shows that
        // the removal request is gone.
        Assert.Equal(["0123456789", "ab"], [Limited(), Full()]);
    }

    [Fact]
    public void A_throwing_listener_loses_only_its_own_call()
    {
        // Throws just when "1" is the first letter of the pass. That call has left its queue by
        // then, so the next pass goes on with "2" and reaches B.
        Listen(EventId.A, afterCall: () => _ = _called == "1" ? throw new TimeoutException() : 0);
        Listen(EventId.B);
        Emit(EventId.A, "12");
        Emit(EventId.B, "b");

        Assert.Throws<TimeoutException>(Limited);
        Assert.Equal("2b", Limited());
    }

    [Fact]
    public void Another_signature_is_logged_and_changes_nothing()
    {
        using var log = new RecordingLog();
        Listen(EventId.A);

        Assert.Throws<InvalidCastException>(() => _dispatcher.AddListener(EventId.A, (string _) => { }));
        Assert.Throws<ArgumentNullException>(() => _dispatcher.AddListener<char>(EventId.A, null));
        // A mismatched emit is logged and dropped without an exception. Type names show just the
        // number of type arguments, so Action<char> and Action<string> both read Action`1 in the
        // text below.
        _dispatcher.Emit(EventId.A, 'x', 'y');
        Emit(EventId.A, "a");

        Assert.Equal("a", Full());
        Assert.Equal(
            [
                "AddListener Listener error!event id:A,current Type:Action`1,addListener Type Action`1",
                "Emit frameEvent message id:\"A\" but listeners have a different signature than the Emiter.",
            ],
            log.Lines.Select(line => line.Text));
    }

    [Theory]
    [MemberData(nameof(EventIdTexts.Cases), MemberType = typeof(EventIdTexts))]
    public void An_error_text_names_the_member_of_the_id_or_else_its_value(Enum id, string written)
    {
        using var log = new RecordingLog();

        EventIdTexts.With(id, new Misuse());

        Assert.Equal(
            [
                $"AddListener Listener error!event id:{written},current Type:Action,addListener Type Action`1",
                $"Emit frameEvent message id:\"{written}\" but listeners have a different signature than the Emiter.",
            ],
            log.Lines.Select(line => line.Text));
    }

    [Fact]
    public void A_null_handler_fixes_the_signature_in_silence()
    {
        using var log = new RecordingLog();
        // Unlike on BaseEventMgr, a null handler does store the signature here: the plain Action
        // is refused, and the emit of "a" is dropped, both without a log line.
        _dispatcher.AddListener<char>(EventId.A, null);

        Assert.Throws<InvalidCastException>(() => _dispatcher.AddListener(EventId.A, () => { }));
        Emit(EventId.A, "a");
        Listen(EventId.A);
        Emit(EventId.A, "b");

        Assert.Equal("b", Full());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_queue_counts_calls_without_a_callback_and_a_clear_restarts_its_rate()
    {
        var queue = new FrameEventQueue();
        int Pass(int arrivals)
        {
            for (var i = 0; i < arrivals; i++)
                queue.Enqueue(null);
            return queue.ProcessLimited();
        }

        // After the first pass 20 calls are left; 5 more make the queue grow, which raises the
        // rate from 10 to 11.
        Assert.Equal([10, 11], [Pass(30), Pass(5)]);
        queue.Clear();
        // Clear drops the 14 calls left over and the raised rate, so 30 arrivals start at 10 again
        // and leave exactly 20.
        Assert.Equal([10, 20], [Pass(30), queue.ProcessAll()]);
    }

    /// <summary>
    /// The letter is recorded before afterCall runs, so the action can tell from _called which call
    /// it is in.
    /// </summary>
    private void Listen(EventId id, Action? afterCall = null) => _dispatcher.AddListener(id, (char letter) =>
    {
        _called += letter;
        afterCall?.Invoke();
    });

    private void Emit(EventId id, string letters)
    {
        foreach (var letter in letters)
            _dispatcher.Emit(id, letter);
    }

    private string Limited() => Pass(_dispatcher.FixUpdate);

    private string Full() => Pass(() => _dispatcher.Update(0));

    private string Pass(Action pass)
    {
        _called = "";
        pass();
        return _called;
    }

    /// <summary>
    /// Takes the id in its own enum type, since FrameEvent&lt;TE&gt; can't be built from a plain
    /// Enum.
    /// </summary>
    private sealed class Misuse : EventIdTexts.IIdCheck
    {
        public void Run<TE>(TE id) where TE : struct, Enum
        {
            var dispatcher = new FrameEvent<TE>();
            dispatcher.AddListener(id, () => { });
            Assert.Throws<InvalidCastException>(() => dispatcher.AddListener(id, (int _) => { }));
            dispatcher.Emit(id, 1);
        }
    }
}
