/*
 * Counts durations by bucket, so that a 95th percentile can be read without keeping the samples.
 * Add does a fixed amount of work for each duration, and Snapshot alone walks the buckets. Taking
 * a snapshot changes nothing; the numbers grow until Reset.
 */
namespace QelLibs;

/// <summary>Durations in fixed memory: buckets of 0.1 ms up to 128 ms, of 1 ms up to 2 s and of 10 ms up to 10 s.</summary>
internal sealed class DurationHist
{
    private const int FineBucketUs = 100;
    private const int FineLimitUs = 128_000;
    private const int FineBucketCount = FineLimitUs / FineBucketUs;
    private const int CoarseBucketUs = 1000;
    private const int CoarseLimitUs = 2_000_000;
    private const int CoarseBucketCount = (CoarseLimitUs - FineLimitUs) / CoarseBucketUs;
    private const int TailBucketUs = 10_000;
    private const int TailLimitUs = 10_000_000;
    private const int TailBucketCount = (TailLimitUs - CoarseLimitUs) / TailBucketUs;
    private const int FirstTailBucketIndex = FineBucketCount + CoarseBucketCount;
    /// <summary>
    /// 1280 + 1872 + 800 = 3952, the one bucket without an upper end, for 10 s and more.
    /// </summary>
    private const int OverflowBucketIndex = FirstTailBucketIndex + TailBucketCount;
    private const int BucketCount = OverflowBucketIndex + 1;

    private readonly int[] _hist = new int[BucketCount];
    private int _count;
    private int _totalUs;
    private int _maxUs;
    private int _over;

    public void Reset()
    {
        Array.Clear(_hist);
        _count = _totalUs = _maxUs = _over = 0;
    }

    public void Add(int durationUs, int budgetUs)
    {
        // A negative duration could give an index below 0.
        if (durationUs < 0)
            return;

        _hist[GetBucketIndex(durationUs)]++;
        _count++;
        _totalUs = Microseconds.Sum(_totalUs, durationUs);
        _maxUs = Math.Max(_maxUs, durationUs);
        if (durationUs > budgetUs)
            _over++;
    }

    public BattlePerfDurationSnapshot Snapshot() => new(_count, _totalUs, _maxUs, PercentileUs(95), _over);

    private int PercentileUs(int percentile)
    {
        if (_count == 0)
            return 0;

        // The percentile's rank, rounded up: 10 samples give (950 + 99) / 100 = 10, and 20 samples
        // give 19. The long keeps the product from overflowing.
        var missing = ((long)percentile * _count + 99) / 100;
        for (var index = 0; index < OverflowBucketIndex; index++)
        {
            missing -= _hist[index];
            if (missing <= 0)
                return GetBucketUpperBoundUs(index);
        }

        // The rank lies in the overflow bucket, so the longest sample serves as its end.
        return _maxUs;
    }

    /// <summary>
    /// A limit belongs to the bucket above it: 127,999 falls in 1279 and 128,000 in 1280.
    /// </summary>
    private static int GetBucketIndex(int durationUs) => durationUs switch
    {
        < FineLimitUs => durationUs / FineBucketUs,
        < CoarseLimitUs => FineBucketCount + (durationUs - FineLimitUs) / CoarseBucketUs,
        < TailLimitUs => FirstTailBucketIndex + (durationUs - CoarseLimitUs) / TailBucketUs,
        _ => OverflowBucketIndex,
    };

    /// <summary>
    /// Has to mirror GetBucketIndex: 130,500 falls in 1280 + 2 = 1282, whose end is 128,000 + 3 *
    /// 1000 = 131,000.
    /// </summary>
    private static int GetBucketUpperBoundUs(int bucketIndex) => bucketIndex switch
    {
        < FineBucketCount => (bucketIndex + 1) * FineBucketUs,
        < FirstTailBucketIndex => FineLimitUs + (bucketIndex + 1 - FineBucketCount) * CoarseBucketUs,
        _ => CoarseLimitUs + (bucketIndex + 1 - FirstTailBucketIndex) * TailBucketUs,
    };
}
