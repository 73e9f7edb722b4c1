namespace Qel.Framework;

/// <summary>Base of the pooled packets that travel over an <see cref="INetworkChannel"/>.</summary>
public abstract class NetworkPacket : GameEventArgs;
