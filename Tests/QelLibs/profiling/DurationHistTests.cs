/*
 * Checks DurationHist, which sorts durations in microseconds into buckets and derives count,
 * total, maximum, 95th percentile and number over budget in Snapshot. The percentile is read from
 * the buckets, so it is an upper bound and not a sample. xUnit creates the class anew for each
 * case, so _hist starts empty.
 */
namespace QelLibs.Tests;

public class DurationHistTests
{
    private readonly DurationHist _hist = new();

    /// <summary>
    /// Buckets are 100 us wide below 128 ms, 1 ms below 2 s and 10 ms below 10 s. A sample on a
    /// boundary belongs to the next bucket: 128,000 gives 129,000.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(150, 200)]
    [InlineData(127_999, 128_000)]
    [InlineData(128_000, 129_000)]
    [InlineData(150_000, 151_000)]
    [InlineData(150_999, 151_000)]
    [InlineData(151_000, 152_000)]
    [InlineData(1_999_999, 2_000_000)]
    [InlineData(2_000_000, 2_010_000)]
    [InlineData(2_500_000, 2_510_000)]
    [InlineData(2_509_999, 2_510_000)]
    [InlineData(9_999_999, 10_000_000)]
    [InlineData(10_000_000, 10_000_000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_percentile_is_the_end_of_the_samples_bucket(int durationUs, int expectedUs)
    {
        _hist.Add(durationUs, 0);

        Assert.Equal(expectedUs, _hist.Snapshot().P95Us);
    }

    [Fact]
    public void Beyond_ten_seconds_the_percentile_is_the_longest_sample()
    {
        _hist.Add(12_345_678, 0);
        _hist.Add(10_000_000, 0);

        Assert.Equal(12_345_678, _hist.Snapshot().P95Us);
    }

    /// <summary>
    /// With 95 fast samples, rank 95 of 100 is still a fast one: 1000 falls into the bucket ending
    /// at 1100. With 94, 95% of 99 is 94.05, rounded up to 95, the first slow one. The trailing -1
    /// is not counted.
    /// </summary>
    [Theory]
    [InlineData(95, 1100)]
    [InlineData(94, 20_100)]
    public void The_percentiles_rank_is_rounded_up_and_a_sample_at_the_budget_is_not_over_it(int fast, int p95Us)
    {
        foreach (var durationUs in Enumerable.Repeat(20_000, 5).Concat(Enumerable.Repeat(1000, fast)).Append(-1))
            _hist.Add(durationUs, budgetUs: 1000);

        Assert.Equal(new(fast + 5, fast * 1000 + 100_000, 20_000, p95Us, 5), _hist.Snapshot());
    }
}
