namespace GameMain.Debugger;

/// <summary>Counts durations in fixed buckets from 0 to 200 ms. The last bucket also takes everything longer.</summary>
public sealed class PerfStatHistogram
{
    public const float BUCKET_MS = 0.1f;
    public const int BUCKET_COUNT = 2000;

    private readonly int[] _buckets = new int[BUCKET_COUNT];
    private double _sum;

    public int count { get; private set; }

    public float max { get; private set; }

    public float average => count > 0 ? (float)(_sum / count) : 0;

    public void Add(float ms)
    {
        _buckets[Math.Clamp((int)(ms / BUCKET_MS), 0, BUCKET_COUNT - 1)]++;
        count++;
        _sum += ms;
        if (ms > max)
            max = ms;
    }

    /// <summary>The upper bound of the bucket in which that share of the values is reached, or the maximum if less.</summary>
    public float Percentile(float ratio)
    {
        var target = (int)MathF.Ceiling(count * ratio);
        for (int index = 0, reached = 0; index < BUCKET_COUNT; index++)
        {
            reached += _buckets[index];
            if (reached >= target)
                return Math.Min((index + 1) * BUCKET_MS, max);
        }

        return max;
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        (count, _sum, max) = (0, 0, 0);
    }
}
