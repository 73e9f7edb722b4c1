/*
 * Checks how network packets are numbered, built, cleared and read back. The constructor puts a
 * recording helper in place as the framework's log helper, so that bad arguments show as Fatal
 * lines that the tests can compare. Hello is the message that the tests serialize and expect back.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Qel.Framework;
using Qel.Testing;

namespace GameMain.Tests;

public class PacketTests : FrameworkFixture
{
    private static readonly StringValue Hello = new() { Value = "hello" };

    private readonly RecordingLogHelper _log = new();

    public PacketTests() => Log.Helper = _log;

    [Fact]
    public void The_first_packet_of_the_process_has_the_unique_id_1()
    {
        // The counter is static and other tests advance it, so it is read in a separate copy of
        // the assembly, where it starts at 1.
        var counter = FreshAssembly.Of(typeof(PacketUniRecorder));

        Assert.Equal([1, 2, 3], Enumerable.Range(0, 3).Select(_ => FreshAssembly.Call(counter, nameof(PacketUniRecorder.LastUniId))));
    }

    [Fact]
    public void Bad_arguments_are_logged_and_only_a_packet_that_was_made_uses_up_an_id()
    {
        var first = CSNetPacket.Create(7, Hello);
        Assert.Throws<ArgumentNullException>(() => CSNetPacket.Create(7, null));
        // A command id of 0 is logged but still makes a packet, while the missing message throws
        // before an id is taken.
        var second = CSNetPacket.Create(0, Hello);

        Assert.Equal([(FrameworkLogLevel.Fatal, "Msg is invalid"), (FrameworkLogLevel.Fatal, "CmdId is invalid")], _log.Lines);
        Assert.Equal((7, 0, first.UniId + 1), (first.Id, second.CmdId, second.UniId));
        Assert.Equal(Hello, StringValue.Parser.ParseFrom(second.ProtoBody));
    }

    [Fact]
    public void Clearing_wipes_the_body_that_others_still_hold()
    {
        var packet = CSNetPacket.Create(7, Hello);
        // This is the packet's own array, not a copy: whoever needs the bytes after Clear has to
        // copy them first.
        var body = packet.ProtoBody!;

        packet.Clear();

        Assert.Equal((-1, -1, null), (packet.CmdId, packet.UniId, packet.ProtoBody));
        Assert.Equal(new byte[Hello.CalculateSize()], body);
    }

    [Fact]
    public void An_empty_or_missing_body_reads_as_defaults_and_a_malformed_one_raises()
    {
        static IMessage Read(byte[]? body) => new SCNetPacket { ProtoBody = body }.Deserialize(typeof(StringValue));

        Assert.Equal([Hello, new StringValue(), new StringValue()], [Read(Hello.ToByteArray()), Read([]), Read(null)]);
        // Only the missing body is logged; an empty one is a valid message with default fields.
        Assert.Equal([(FrameworkLogLevel.Fatal, "ProtoBody is invalid")], _log.Lines);
        Assert.Throws<InvalidProtocolBufferException>(() => Read([0x0A, 0x09]));
        Assert.Throws<InvalidCastException>(() => ProtobufUtils.Deserialize(typeof(object), []));
        Assert.Throws<InvalidCastException>(() => ProtobufUtils.Serialize("text"));
    }
}
