namespace QelLibs;

/// <summary>What a clearing of the pools is for, and so what it drops.</summary>
public enum EObjectPoolClearMode
{
    /// <summary>Drops nothing.</summary>
    None = 0,

    /// <summary>Keeps idle lists and <see cref="IPoolable"/> objects, and drops the rest.</summary>
    PerformanceFirst = 1,

    /// <summary>Replaces the idle objects by fresh ones, so that every peer starts a battle from the same pools.</summary>
    SyncFirst = 2,

    /// <summary>Drops the idle objects and the storage that held them.</summary>
    MemoryFirst = 3,
}
