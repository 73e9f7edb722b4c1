using Google.Protobuf;
using Qel.Framework;

namespace GameMain;

/// <summary>A packet from the server to the client.</summary>
public sealed class SCNetPacket : PacketBase
{
    /// <summary>A missing body is logged and read as an empty one: a message with every field at its default.</summary>
    public IMessage Deserialize(Type msgType)
    {
        if (ProtoBody is null)
            Log.Fatal("ProtoBody is invalid");

        return ProtobufUtils.Deserialize(msgType, ProtoBody ?? []);
    }
}
