/*
 * Checks the histogram's percentiles, count, maximum and average against values worked out by hand
 * or with LINQ.
 */
namespace GameMain.Debugger.Tests;

public class PerfStatHistogramTests
{
    /// <summary>
    /// Half of four values is the second, 2.05, whose bucket ends at 2.1; 0.51 × 4 = 2.04 already
    /// needs the third.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0.5f, 0)]
    [InlineData(new[] { 1.05f, 2.05f, 3.05f, 4.05f }, 0.5f, 2.1f)]
    [InlineData(new[] { 1.05f, 2.05f, 3.05f, 4.05f }, 0.51f, 3.1f)]
    [InlineData(new[] { 1.05f, 2.05f, 3.05f, 4.05f }, 0.99f, 4.05f)]
    [InlineData(new[] { 250f }, 0.5f, 200)]
    [InlineData(new[] { -3f, 9f }, 0.5f, 0.1f)]
    public void A_percentile_is_its_buckets_bound_but_never_above_the_maximum(float[] values, float ratio, float expected)
    {
        var histogram = new PerfStatHistogram();
        // Were this value to survive Clear, count, maximum and average would be wrong.
        histogram.Add(77);
        histogram.Clear();
        Array.ForEach(values, histogram.Add);

        Assert.Equal(expected, histogram.Percentile(ratio), 0.001f);
        Assert.Equal((values.Length, values.DefaultIfEmpty().Max()), (histogram.count, histogram.max));
        Assert.Equal(values.DefaultIfEmpty().Average(), histogram.average, 0.001f);
    }
}
