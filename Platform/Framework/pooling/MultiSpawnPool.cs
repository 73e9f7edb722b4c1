using System.Diagnostics.CodeAnalysis;

namespace Qel.Framework;

/// <summary>An object pool whose objects serve any number of users at once. Names and targets need not be unique.</summary>
public sealed class MultiSpawnPool<T> : ObjectPool where T : PoolObject
{
    internal MultiSpawnPool() { }

    public IEnumerable<T> Objects => Entries.Cast<T>();

    /// <summary>Takes over the object; <paramref name="spawned"/> counts the caller as its first user.</summary>
    public void Register(T entry, bool spawned)
    {
        // Room is made first, so that a newcomer without users is not the one that is crowded out.
        TrimTo(Capacity - 1);
        Entries.Add(entry);
        CountUsers(entry, spawned ? 1 : 0);
    }

    /// <summary>Counts one more user of the oldest object of that name, if there is any.</summary>
    public bool TrySpawn(string name, [NotNullWhen(true)] out T? entry)
    {
        entry = (T?)Entries.Find(entry => entry.Name == name);
        if (entry is not null)
            CountUsers(entry, 1);
        return entry is not null;
    }

    /// <summary>Counts one user fewer.</summary>
    public void Unspawn(object target) => CountUsers(
        Entries.Find(entry => entry.Target == target && entry.UserCount > 0)
        ?? throw new FrameworkException($"Pool '{Name}' has not spawned '{target}'."), -1);

    private static void CountUsers(PoolObject entry, int change)
    {
        entry.UserCount += change;
        entry.LastUseSeconds = Now;
    }
}
