namespace Qel.Engine;

/// <summary>Anything that the engine keeps until it is destroyed: scene objects, their components and assets.</summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;

    /// <summary>Positive, and never given out twice.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastInstanceId);

    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Ends the object at once. A second call does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;

        IsDestroyed = true;
        TearDown();
    }

    /// <summary>The instance id, so that no two engine objects share a hash code.</summary>
    public sealed override int GetHashCode() => InstanceId;

    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => $"{Name} ({GetType().Name})";

    private protected abstract void TearDown();
}
