namespace QelLibs;

/// <summary>An object that knows how to reset itself when it goes back to a pool.</summary>
public interface IPoolable
{
    /// <summary>Restores the freshly constructed state.</summary>
    void OnPoolRecover();
}
