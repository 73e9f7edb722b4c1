using Qel.Engine;

namespace Qel.Framework;

/// <summary>Loads and plays sounds in named groups. A sound that cannot be played is logged; it never raises.</summary>
public sealed class SoundComponent : FrameworkComponent
{
    private readonly Dictionary<string, SoundGroup> _groups = [];
    private int _lastSerialId;

    /// <summary>Null when there is no such group.</summary>
    public SoundGroup? GetGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>A group that exists stays as it is.</summary>
    public SoundGroup GetOrAddGroup(string name, int agentCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(agentCount);
        return GetGroup(name) ?? (_groups[name] = new SoundGroup(new SceneObject(name, Object), agentCount));
    }

    /// <summary>Plays the clip as soon as it is loaded, and returns the sound's serial id.</summary>
    /// <param name="priority">Settles who gets an agent among sounds of the same priority inside the group.</param>
    /// <param name="bindingEntity">The sound stops when this entity is hidden.</param>
    public int Play(
        string assetName, string groupName, int priority, PlayParameters parameters,
        Entity? bindingEntity = null, object? userData = null)
    {
        var sound = new Sound
        {
            SerialId = ++_lastSerialId,
            AssetName = assetName,
            Priority = priority,
            Parameters = parameters,
            BindingEntity = bindingEntity,
            UserData = userData,
        };
        if (GetGroup(groupName) is { } group)
            group.PlayAsync(sound, () => AssetLease<SoundClip>.LoadAsync(Assets, assetName)).Forget();
        else
            Log.Error($"Can not play sound '{assetName}': there is no sound group '{groupName}'.");
        return sound.SerialId;
    }

    /// <summary>Does nothing for a sound that has ended. One that is still loading never starts.</summary>
    public void Stop(int serialId, float fadeOutSeconds = 0)
    {
        foreach (var group in _groups.Values)
            group.Stop(serialId, fadeOutSeconds);
    }

    protected override void OnUpdate()
    {
        foreach (var group in _groups.Values)
            group.Update();
    }

    protected override void OnShutdown()
    {
        foreach (var group in _groups.Values)
            group.StopAll();
    }
}
