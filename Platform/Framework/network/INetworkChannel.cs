namespace Qel.Framework;

/// <summary>
/// The connection, which the gameplay supplies: it owns the byte layout, and raises what it receives on the event component.
/// </summary>
public interface INetworkChannel
{
    /// <summary>Must copy what it needs before it returns: the packet and its body are wiped afterwards.</summary>
    void Send(NetworkPacket packet);
}
