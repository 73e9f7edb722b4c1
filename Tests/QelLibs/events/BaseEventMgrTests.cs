/*
 * Pins how BaseEventMgr<EventId> stores, calls and refuses listeners. xUnit builds a new instance
 * for each test case, so the bus, the log recorder and _calls start fresh. First and Second append
 * a digit to _calls, and the Emit helper empties it, raises EventId.A and returns the digits, so
 * the returned string shows which listeners ran and in what order.
 */
namespace QelLibs.Tests;

public sealed class BaseEventMgrTests : IDisposable
{
    private const string EmitError = "Emit message \"A\" but listeners have a different signature than the Emiter.";

    private readonly BaseEventMgr<EventId> _bus = new();
    private readonly RecordingLog _log = new();
    private string _calls = "";

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Listeners_run_in_order_and_removal_takes_the_last_occurrence()
    {
        _bus.AddListener(EventId.A, First);
        _bus.AddListener(EventId.A, Second);
        _bus.AddListener(EventId.A, First);
        _bus.AddListener(EventId.B, Second);
        Assert.Equal("121", Emit());

        _bus.RemoveListener(EventId.A, First);
        // Three removals that must change nothing: a handler of another signature, a null, and an
        // id without listeners.
        _bus.RemoveListener(EventId.A, (int _) => { });
        _bus.RemoveListener(EventId.A, null);
        _bus.RemoveListener(EventId.C, First);
        Assert.Equal("12", Emit());

        // Delegate removal takes out a matching run, so First + Second empties the list "12" in
        // one call. The id then forgets its signature, which is why the int listener below is
        // accepted without a log line.
        _bus.RemoveListener(EventId.A, (Action)First + Second);
        Assert.Equal("", Emit());
        _bus.AddListener(EventId.A, (int _) => { });
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void An_emit_calls_the_listeners_that_it_started_with()
    {
        _bus.AddListener(EventId.A, () =>
        {
            // The running emit keeps the delegate it started with: First still runs after the
            // Clear and gives "1". The second emit finds just Second and gives "2".
            _bus.Clear();
            _bus.AddListener(EventId.A, Second);
        });
        _bus.AddListener(EventId.A, First);

        Assert.Equal(["1", "2"], [Emit(), Emit()]);
    }

    [Fact]
    public void A_throwing_listener_ends_the_emit()
    {
        _bus.AddListener(EventId.A, First);
        _bus.AddListener(EventId.A, () => throw new TimeoutException());
        _bus.AddListener(EventId.A, Second);

        Assert.Throws<TimeoutException>(Emit);
        Assert.Equal("1", _calls);
    }

    [Fact]
    public void A_listener_of_another_signature_is_logged_and_refused()
    {
        _bus.AddListener(EventId.A, First);

        Assert.Throws<InvalidCastException>(() => _bus.AddListener(EventId.A, (int _, string _) => { }));
        // A null is refused too, but without a log line: the single entry expected below belongs
        // to the cast error.
        Assert.Throws<ArgumentNullException>(() => _bus.AddListener(EventId.A, null));

        Assert.Equal("1", Emit());
        Assert.Equal(
            [("LogException", "AddListener Listener error!event id:A,current Type:Action,addListener Type Action`2")],
            _log.Lines);
    }

    [Fact]
    public void An_emit_has_to_match_the_signature_exactly()
    {
        Action<object> listener = text => _calls += text;
        _bus.AddListener(EventId.A, listener);
        // Contravariance lets the same Action<object> instance be registered under string. Emits
        // are matched with the type arguments of the registration, so B accepts a string while A
        // refuses one and takes object.
        _bus.AddListener<string>(EventId.B, listener);

        _bus.Emit(EventId.A, "narrower");
        _bus.Emit(EventId.A);
        _bus.Emit<object>(EventId.A, "a");
        _bus.Emit(EventId.B, "b");

        Assert.Equal("ab", _calls);
        Assert.Equal([EmitError, EmitError], _log.Lines.Select(line => line.Text));
    }

    [Fact]
    public void A_null_handler_registers_the_id_without_a_signature()
    {
        _bus.AddListener<int>(EventId.A, null);
        _bus.RemoveListener<int>(EventId.A, null);
        _bus.RemoveListener<int>(EventId.A, _ => { });
        // Logged although the argument is an int as in the null registration, because no signature
        // was stored. For the same reason First can be added next.
        _bus.Emit(EventId.A, 1);
        _bus.AddListener(EventId.A, First);

        Assert.Equal("1", Emit());
        Assert.Equal([("LogException", EmitError)], _log.Lines);
    }

    [Theory]
    [MemberData(nameof(EventIdTexts.Cases), MemberType = typeof(EventIdTexts))]
    public void An_error_text_names_the_member_of_the_id_or_else_its_value(Enum id, string written)
    {
        EventIdTexts.With(id, new Misuse());

        Assert.Equal(
            [
                $"AddListener Listener error!event id:{written},current Type:Action,addListener Type Action`1",
                $"Emit message \"{written}\" but listeners have a different signature than the Emiter.",
            ],
            _log.Lines.Select(line => line.Text));
    }

    private void First() => _calls += "1";

    private void Second() => _calls += "2";

    private string Emit()
    {
        _calls = "";
        _bus.Emit(EventId.A);
        return _calls;
    }

    /// <summary>
    /// Provokes both error texts on a bus of the id's own enum type. The recorder isn't tied to a
    /// bus, so _log sees these lines as well.
    /// </summary>
    private sealed class Misuse : EventIdTexts.IIdCheck
    {
        public void Run<TE>(TE id) where TE : struct, Enum
        {
            var bus = new BaseEventMgr<TE>();
            bus.AddListener(id, () => { });
            Assert.Throws<InvalidCastException>(() => bus.AddListener(id, (int _) => { }));
            bus.Emit(id, 1);
        }
    }
}
