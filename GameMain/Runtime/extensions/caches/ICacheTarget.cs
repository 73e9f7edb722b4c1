using Qel.Framework;

namespace GameMain;

/// <summary>
/// Shows something that a cache shares. From then on it belongs to the cache, which returns it to the reference pool when
/// it is no longer needed; the gameplay must not reuse it in between.
/// </summary>
public interface ICacheTarget : IPooledRecord
{
    /// <summary>True once the target no longer needs what it was given.</summary>
    bool IsCanRelease();
}
