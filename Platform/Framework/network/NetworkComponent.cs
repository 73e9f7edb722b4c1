namespace Qel.Framework;

/// <summary>Sends packets over the gameplay's channel.</summary>
public sealed class NetworkComponent : FrameworkComponent
{
    private readonly Queue<NetworkPacket> _sent = [];

    public INetworkChannel? Channel { get; set; }

    /// <summary>The packet stays intact until the next update, which returns it to the reference pool.</summary>
    public void Send(NetworkPacket packet)
    {
        _sent.Enqueue(packet);
        (Channel ?? throw new FrameworkException("There is no network channel to send on.")).Send(packet);
    }

    protected override void OnUpdate()
    {
        while (_sent.TryDequeue(out var packet))
            ReferencePool.Return(packet);
    }
}
