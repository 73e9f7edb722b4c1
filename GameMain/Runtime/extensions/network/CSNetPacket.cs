using Google.Protobuf;
using Qel.Framework;

namespace GameMain;

/// <summary>A packet from the client to the server.</summary>
public sealed class CSNetPacket : PacketBase
{
    /// <summary>Bad arguments are logged and do not stop the call, though a missing message then fails to serialise.</summary>
    public static CSNetPacket Create(int cmdId, IMessage? msg)
    {
        if (msg is null)
            Log.Fatal("Msg is invalid");
        if (cmdId <= 0)
            Log.Fatal("CmdId is invalid");

        var body = ProtobufUtils.Serialize(msg);
        var packet = ReferencePool.Take<CSNetPacket>();
        (packet.ProtoBody, packet.CmdId, packet.UniId) = (body, cmdId, PacketUniRecorder.LastUniId);
        return packet;
    }
}
