namespace QelLibs;

/// <summary>When a delayed call fires, in ticks.</summary>
public struct DelayInfo
{
    /// <summary>Ticks that pass without firing, before the first firing and between two: 0 fires on the very next tick.</summary>
    public int delay;

    public bool loop;

    /// <summary>A loop ends with the first firing at which <see cref="delay"/> plus its ticks so far reach this.</summary>
    public int total;

    public static DelayInfo Create(int delay, bool loop, int total) => new() { delay = delay, loop = loop, total = total };
}
