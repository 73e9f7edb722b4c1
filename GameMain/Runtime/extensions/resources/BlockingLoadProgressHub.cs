using Qel.Engine;

namespace GameMain;

/// <summary>The progress of the downloads that loads are waiting for, for the gameplay to show.</summary>
public static class BlockingLoadProgressHub
{
    private static readonly Dictionary<int, Sample> s_Samples = [];
    private static int s_NextToken = 1;

    public static event Action? SamplesChanged;

    public static bool IsReporting => s_Samples.Count > 0;

    public static int SampleCount => s_Samples.Count;

    public static int Register()
    {
        int token;
        do
        {
            token = s_NextToken;
            s_NextToken = token == int.MaxValue ? 1 : token + 1;
        }
        while (!s_Samples.TryAdd(token, default));

        Announce();
        return token;
    }

    public static void Update(int token, long downloaded, long total, float progress01)
    {
        if (!s_Samples.ContainsKey(token))
            return;

        // A clamp lets a NaN through, and a display would show that as it stands.
        var progress = float.IsNaN(progress01) ? 0 : Math.Clamp(progress01, 0, 1);
        s_Samples[token] = new Sample(Math.Max(downloaded, 0), Math.Max(total, 0), progress);
        Announce();
    }

    public static void Unregister(int token)
    {
        if (s_Samples.Remove(token))
            Announce();
    }

    /// <summary>Copies as many samples as fit, and says how many.</summary>
    public static int CopySamples(Span<Sample> buffer)
    {
        var count = 0;
        foreach (var sample in s_Samples.Values)
        {
            if (count < buffer.Length)
                buffer[count++] = sample;
        }

        return count;
    }

    // A progress display that throws must not fail the load that it shows.
    private static void Announce() => EngineLog.Guard(static () => SamplesChanged?.Invoke());

    /// <summary>One load's download, in bytes.</summary>
    public readonly record struct Sample(long Downloaded, long Total, float Progress01);
}
