using Qel.Framework;

namespace GameMain;

/// <summary>A protobuf message on its way, with its command id and the id that pairs a request with its reply.</summary>
public abstract class PacketBase : NetworkPacket
{
    public byte[]? ProtoBody;

    /// <summary>The kind of message. Valid ids are positive.</summary>
    public int CmdId;

    /// <summary>A reply carries the id of its request.</summary>
    public int UniId;

    public override int Id => CmdId;

    /// <summary>Also wipes the body's bytes, so whoever still holds the array sees only zeros.</summary>
    public override void Clear()
    {
        ProtoBody.AsSpan().Clear();
        (ProtoBody, CmdId, UniId) = (null, -1, -1);
    }
}
