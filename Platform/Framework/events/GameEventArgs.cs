namespace Qel.Framework;

/// <summary>An event from the reference pool. It goes back there once delivered, so a handler must not keep it.</summary>
public abstract class GameEventArgs : IEvent, IPooledRecord
{
    public abstract int Id { get; }

    public abstract void Clear();
}
