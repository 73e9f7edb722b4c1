namespace Qel.Framework;

/// <summary>The entry of an object pool: it names a shared target, counts its users and knows how to let it go.</summary>
public abstract class PoolObject : IPooledRecord
{
    public string Name { get; private set; } = "";

    /// <summary>Null only while the entry rests in the reference pool.</summary>
    public object? Target { get; private set; }

    public int UserCount { get; internal set; }

    internal double LastUseSeconds { get; set; }

    public virtual void Clear() => (Name, Target, UserCount, LastUseSeconds) = ("", null, 0, 0);

    /// <summary>Lets go of the target, when it has expired or was crowded out, or at shut-down.</summary>
    protected internal abstract void Release();

    protected void Initialize(string name, object? target) =>
        (Name, Target) = (name, target ?? throw new FrameworkException($"Pool object '{name}' has no target."));
}
