namespace QelLibs;

/// <summary>A pool as the allocator sees it, whatever type it holds.</summary>
public interface IObjectPool
{
    /// <summary>Takes an object back. True when the pool kept it.</summary>
    bool Put(object? obj);

    /// <summary>Hands out an object, or null when the pool's objects are of another type.</summary>
    T1? GetObj<T1>() where T1 : class;

    void ClearAll(EObjectPoolClearMode mode);
}
