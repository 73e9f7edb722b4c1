namespace Qel.Testing;

/// <summary>Measures what code allocates.</summary>
public static class Garbage
{
    /// <summary>The bytes that this thread allocates in one run, after a first that fills the caches.</summary>
    public static long BytesOf(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
