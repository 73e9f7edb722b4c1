using Qel.Engine;

namespace Qel.Framework;

/// <summary>Shared objects with user counts. Unused ones are released on expiry, or sooner when the pool is full.</summary>
public abstract class ObjectPool
{
    private double _lastSweepSeconds = Now;

    private protected ObjectPool() { }

    public required string Name { get; init; }

    public required float AutoReleaseIntervalSeconds { get; init; }

    /// <summary>Objects in use are kept even beyond it.</summary>
    public required int Capacity { get; init; }

    public required float ExpirySeconds { get; init; }

    /// <summary>Pools of a lower priority are released first.</summary>
    public required int Priority { get; init; }

    private protected static double Now => EngineTime.UnscaledSeconds;

    private protected List<PoolObject> Entries { get; } = [];

    internal void Update()
    {
        if (Now - _lastSweepSeconds < AutoReleaseIntervalSeconds)
            return;

        _lastSweepSeconds = Now;
        Release(Entries.Where(entry => entry.UserCount == 0 && Now - entry.LastUseSeconds >= ExpirySeconds));
        TrimTo(Capacity);
    }

    internal void ReleaseAll() => Release(Entries);

    private protected void TrimTo(int count) =>
        Release(Entries.Where(entry => entry.UserCount == 0).OrderBy(entry => entry.LastUseSeconds).Take(Entries.Count - count));

    private void Release(IEnumerable<PoolObject> entries)
    {
        foreach (var entry in entries.ToList())
        {
            Entries.Remove(entry);
            EngineLog.Guard(static entry => entry.Release(), entry);
            ReferencePool.Return(entry);
        }
    }
}
