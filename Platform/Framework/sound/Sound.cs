using Qel.Engine;

namespace Qel.Framework;

/// <summary>One request to play a clip, from the start of its load until it has ended.</summary>
public sealed class Sound
{
    public required int SerialId { get; init; }

    public required string AssetName { get; init; }

    public required int Priority { get; init; }

    public required Entity? BindingEntity { get; init; }

    public required object? UserData { get; init; }

    /// <summary>Good until the sound has ended.</summary>
    public required PlayParameters Parameters { get; init; }

    /// <summary>False while the clip is loading.</summary>
    public bool IsPlaying => Agent is { IsPlaying: true };

    /// <summary>The priority inside the group decides who gets an agent; the sound priority settles ties.</summary>
    internal (int, int) Rank => (Parameters.PriorityInGroup, Priority);

    internal SoundPlayer? Agent { get; set; }

    internal AssetLease<SoundClip>? Clip { get; set; }
}
