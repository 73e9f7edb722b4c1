namespace QelLibs;

/// <summary>One series of durations, summed up.</summary>
/// <param name="TotalUs">Stops at <see cref="int.MaxValue"/>, about 36 minutes.</param>
/// <param name="P95Us">The upper end of a histogram bucket, so it may exceed <paramref name="MaxUs"/>.</param>
/// <param name="OverBudget">How many samples took longer than their budget.</param>
public record struct BattlePerfDurationSnapshot(int Count, int TotalUs, int MaxUs, int P95Us, int OverBudget);
