namespace Qel.Framework;

/// <summary>How one sound is played. The record goes back to the reference pool when that sound ends.</summary>
public sealed class PlayParameters : IPooledRecord
{
    /// <summary>When all agents of the group are busy, the sound takes the agent of one that does not outrank it.</summary>
    public int PriorityInGroup { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Multiplied by the group's volume.</summary>
    public float VolumeInGroup { get; private set; } = 1f;

    /// <summary>From 0, in the interface, to 1, in the world. The engine has no listener and plays both alike.</summary>
    public float SpatialBlend { get; private set; }

    public static PlayParameters Create(
        int priorityInGroup = 0, bool loop = false, float volumeInGroup = 1f, float spatialBlend = 0f)
    {
        var parameters = ReferencePool.Take<PlayParameters>();
        (parameters.PriorityInGroup, parameters.Loop) = (priorityInGroup, loop);
        (parameters.VolumeInGroup, parameters.SpatialBlend) = (volumeInGroup, spatialBlend);
        return parameters;
    }

    public void Clear() => (PriorityInGroup, Loop, VolumeInGroup, SpatialBlend) = (0, false, 1f, 0f);
}
