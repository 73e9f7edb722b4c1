namespace QelLibs;

/// <summary>The process-wide <see cref="ObjectAllocator"/>. The gameplay calls <see cref="Update"/> once a logic frame.</summary>
public static class QelAllocator
{
    private static readonly ObjectAllocator _allocator = new();

    /// <inheritdoc cref="ObjectAllocator.InitPoolDictionary"/>
    public static void Init(Dictionary<Type, IObjectPool> pools, string? name = null) =>
        _allocator.InitPoolDictionary(pools, name);

    /// <inheritdoc cref="ObjectAllocator.Update"/>
    public static void Update(float dt) => _allocator.Update(dt);

    public static T Alloc<T>() where T : class, new() => _allocator.Alloc<T>();

    /// <inheritdoc cref="ObjectAllocator.AllocTemp"/>
    public static T AllocTemp<T>() where T : class, new() => _allocator.AllocTemp<T>();

    public static void Release(object? obj) => _allocator.Release(obj);

    /// <summary>Values are copied, not pooled. This form keeps one that is released anyway from being boxed.</summary>
    public static void Release<T>(T value) where T : struct { }

    public static void ClearAll(EObjectPoolClearMode mode)
    {
        _allocator.ClearAll(mode);
        if (mode == EObjectPoolClearMode.MemoryFirst)
            AttributeBufferPool.ClearIdle();
    }
}
