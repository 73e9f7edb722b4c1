namespace QelLibs;

/// <summary>A pool for each exact type, and the temporaries that go back to them at the next <see cref="Update"/>.</summary>
public class ObjectAllocator
{
    private Dictionary<Type, IObjectPool> _dictPool = [];
    private HashSetExt<object> _laterObjects = new(ReferenceComparer<object>.Instance);

    public string Name { get; set; } = "Unknown";

    /// <summary>
    /// Makes the caller's map the registry; pools that are created on demand are added to it. Until then the allocator works
    /// from an empty one of its own.
    /// </summary>
    public void InitPoolDictionary(Dictionary<Type, IObjectPool> poolDict, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(poolDict);
        _dictPool = poolDict;
        if (!string.IsNullOrEmpty(name))
            Name = name;
    }

    public T Alloc<T>() where T : class, new()
    {
        if (!_dictPool.TryGetValue(typeof(T), out var pool))
            _dictPool.Add(typeof(T), pool = new BasePool<T>());

        return ((BasePool<T>)pool).Get();
    }

    /// <summary>An object that is the caller's only until the next <see cref="Update"/>.</summary>
    public T AllocTemp<T>() where T : class, new()
    {
        var obj = Alloc<T>();
        _laterObjects.Add(obj);
        return obj;
    }

    /// <summary>True when a pool kept the object. A temporary is refused: it goes back by itself.</summary>
    public bool Release(object? obj) => obj is not null && !_laterObjects.Contains(obj) && ReleaseByType(obj);

    /// <summary>Returns the temporaries in the order of their allocation.</summary>
    public void Update(float dt) => ReleaseTemporaries();

    public void ClearAll(EObjectPoolClearMode mode)
    {
        if (mode == EObjectPoolClearMode.None)
            return;

        ReleaseTemporaries();
        if (mode == EObjectPoolClearMode.MemoryFirst)
            _laterObjects = new(ReferenceComparer<object>.Instance);

        // A copy, because the objects that a pool creates ahead may allocate a type that has no pool yet.
        foreach (var pool in _dictPool.Values.ToArray())
            pool.ClearAll(mode);
    }

    private bool ReleaseByType(object obj) => _dictPool.TryGetValue(obj.GetType(), out var pool) && pool.Put(obj);

    private void ReleaseTemporaries()
    {
        var returned = 0;
        try
        {
            foreach (var obj in _laterObjects)
            {
                returned++;
                ReleaseByType(obj);
            }
        }
        catch
        {
            // A reset failed. The temporaries up to and including that one are no longer the caller's: still listed, they
            // could be handed out again and then be taken back from their new owner at the next update.
            foreach (var obj in _laterObjects.Take(returned).ToArray())
                _laterObjects.Remove(obj);

            throw;
        }

        _laterObjects.Clear();
    }
}
