namespace QelLibs;

/// <summary>The frame statistics of one battle. All zero means no result.</summary>
/// <param name="Jank">Frames of at least 50 ms and under 100 ms.</param>
/// <param name="BigJank">Frames of at least 100 ms.</param>
public record struct BattlePerfMetrics(
    BattlePerfDurationSnapshot Logic,
    BattlePerfDurationSnapshot ViewUpdate,
    BattlePerfDurationSnapshot ViewLate,
    BattlePerfDurationSnapshot Frame,
    int Jank,
    int BigJank,
    int WarmupFrames,
    int WarmupMaxFrameUs);
