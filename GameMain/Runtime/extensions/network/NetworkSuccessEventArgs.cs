using Qel.Framework;

namespace GameMain;

/// <summary>Hands a received packet to the listeners. The gameplay's network channel fills and raises it.</summary>
public sealed class NetworkSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = typeof(NetworkSuccessEventArgs).GetHashCode();

    public override int Id => EventId;

    public int CmdId { get; set; }

    public int UniId { get; set; }

    public SCNetPacket? Packet { get; set; }

    public override void Clear() => (CmdId, UniId, Packet) = (0, 0, null);
}
