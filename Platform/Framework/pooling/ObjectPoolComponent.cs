/*
 * Creation sorts each pool into one array by priority, and both the frame update and shut-down
 * walk it, so lower priorities let go of their objects first.
 */
namespace Qel.Framework;

/// <summary>Owns the object pools, runs their timed release and empties them at shut-down.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
    /// <summary>
    /// Replaced, never changed, so a release that creates a pool does not disturb the walk under
    /// way.
    /// </summary>
    private ObjectPool[] _pools = [];

    /// <summary>By rising priority.</summary>
    public IReadOnlyList<ObjectPool> Pools => _pools;

    public MultiSpawnPool<T> CreateMultiSpawnPool<T>(
        string name, float autoReleaseIntervalSeconds, int capacity, float expirySeconds, int priority) where T : PoolObject
    {
        if (_pools.Any(other => other.Name == name))
            throw new FrameworkException($"Pool '{name}' exists already.");

        var pool = new MultiSpawnPool<T>
        {
            Name = name,
            AutoReleaseIntervalSeconds = autoReleaseIntervalSeconds,
            Capacity = capacity,
            ExpirySeconds = expirySeconds,
            Priority = priority,
        };
        // The sort is stable: a new priority 0 beside 0 and 5 lands between them.
        _pools = [.. _pools.Append(pool).OrderBy(other => other.Priority)];
        return pool;
    }

    protected override void OnUpdate()
    {
        foreach (var pool in _pools)
            pool.Update();
    }

    protected override void OnShutdown()
    {
        // Releases objects still in use as well, whatever their user count.
        foreach (var pool in _pools)
            pool.ReleaseAll();
    }
}
