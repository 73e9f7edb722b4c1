namespace QelLibs.Tests;

/// <summary>Measures what a piece of the battle loop allocates once it is warm.</summary>
internal static class Garbage
{
    public static long BytesInSteadyState(Action step)
    {
        Repeat(step);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Repeat(step);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Repeat(Action step)
    {
        for (var i = 0; i < 100; i++)
            step();
    }
}
