/*
 * Exercises NetEventMgr through one hub that files listeners under a message class. The tests add
 * and remove handlers, emit messages, and compare what Record collected in _calls with what
 * RecordingLog caught as the bound sink. The test framework builds a new instance per test, so
 * _hub and _calls start empty, while the log sink is static and has to be released by the using
 * declaration.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace QelLibs.Tests;

public class NetEventMgrTests
{
    private readonly NetEventMgr _hub = new();
    private readonly StringValue _message = new() { Value = "hello" };
    private readonly List<string> _calls = [];

    [Fact]
    public void A_message_reaches_the_listeners_of_its_class_until_they_are_removed()
    {
        using var log = new RecordingLog();
        _hub.AddListener<StringValue>(Record);
        _hub.AddListener<StringValue>(Record);
        _hub.AddListener<Int32Value>(_ => _calls.Add("another class"));

        // Record is registered twice and one registration goes after each round: round 0 calls it
        // twice, round 1 once, round 2 not at all, and that last emit logs nothing.
        for (var i = 0; i < 3; i++)
        {
            _hub.Emit<StringValue>(new StringValue { Value = $"{i}" });
            _hub.RemoveListener<StringValue>(Record);
        }

        Assert.Equal(["0", "0", "1"], _calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Misuse_is_logged_with_the_full_name_of_the_class()
    {
        using var log = new RecordingLog();
        var name = typeof(StringValue).FullName;
        var emitError = $"Emit message \"{name}\" but listeners have a different signature than the Emiter.";
        var addError = $"NetEventMgr AddListener Listener error!event id:{name},current Type:Action`1,addListener Type Action`1";
        Action<IMessage> anyMessage = _ => _calls.Add("any");
        _hub.AddListener<StringValue>(Record);

        // The listeners are looked up by the runtime class of the message, not by the type
        // argument, so both calls find the StringValue entry and log its name.
        _hub.Emit<IMessage>(_message);
        _hub.Emit<Int32Value>(_message);
        Assert.Throws<InvalidCastException>(() => _hub.AddListener<StringValue>(anyMessage));
        Assert.Throws<NullReferenceException>(() => _hub.Emit<StringValue>(null!));

        Assert.Empty(_calls);
        Assert.Equal([emitError, emitError, addError], log.Lines.Select(line => line.Text));
    }

    [Fact]
    public void An_empty_handler_leaves_an_entry_that_only_a_real_handler_removes()
    {
        using var log = new RecordingLog();
        var name = typeof(StringValue).FullName;
        var emitError = $"Emit message \"{name}\" but listeners have a different signature than the Emiter.";

        _hub.AddListener<StringValue>(null);
        _hub.Emit<StringValue>(_message);
        _hub.RemoveListener<StringValue>(null);
        _hub.RemoveListener<Int32Value>(_ => _calls.Add("another class"));
        _hub.Emit<StringValue>(_message);
        // Record was never added, yet removing it clears the entry left by the null handler, so
        // the third emit is silent and only two errors are logged.
        _hub.RemoveListener<StringValue>(Record);
        _hub.Emit<StringValue>(_message);
        Assert.Equal([("LogException", emitError), ("LogException", emitError)], log.Lines);

        _hub.AddListener<StringValue>(Record);
        Assert.Throws<ArgumentNullException>(() => _hub.AddListener<StringValue>(null));
        _hub.RemoveListener<StringValue>(null);
        _hub.Emit<StringValue>(_message);
        Assert.Equal(["hello"], _calls);
        Assert.Equal(2, log.Lines.Count);
    }

    private void Record(StringValue message) => _calls.Add(message.Value);
}
