using Qel.Engine;

namespace Qel.Framework;

/// <summary>Sounds that are muted and turned down together, and that share a fixed number of agents to play them.</summary>
public sealed class SoundGroup
{
    private readonly SoundPlayer[] _agents;
    private readonly List<Sound> _sounds = [];

    internal SoundGroup(SceneObject node, int agentCount) =>
        _agents = [.. Enumerable.Range(0, agentCount).Select(_ => node.Add<SoundPlayer>())];

    /// <summary>Muted sounds run on unheard.</summary>
    public bool Mute
    {
        get;
        set
        {
            field = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get;
        set
        {
            field = value;
            ApplyVolume();
        }
    } = 1;

    /// <summary>Those loading and those playing, oldest first.</summary>
    public IReadOnlyList<Sound> Sounds => _sounds;

    internal async Task PlayAsync(Sound sound, Func<Task<AssetLease<SoundClip>>> load)
    {
        _sounds.Add(sound);
        try
        {
            sound.Clip = await load();
        }
        catch (Exception exception)
        {
            Log.Error($"Can not play sound '{sound.AssetName}': {exception.Message}");
        }

        if (sound.Clip is null || !_sounds.Contains(sound) || TakeAgent(sound) is not { } agent)
        {
            End(sound);
            return;
        }

        sound.Agent = agent;
        ApplyVolume();
        agent.Play(sound.Clip.Asset, sound.Parameters.Loop);
    }

    internal void Stop(int serialId, float fadeOutSeconds)
    {
        if (_sounds.Find(sound => sound.SerialId == serialId) is not { } found)
            return;

        found.Agent?.Stop(fadeOutSeconds);
        if (!found.IsPlaying)
            End(found);
    }

    internal void Update()
    {
        for (var index = _sounds.Count - 1; index >= 0; index--)
        {
            if (_sounds[index] is { Agent.IsPlaying: false } or { BindingEntity.IsShown: false })
                End(_sounds[index]);
        }
    }

    internal void StopAll()
    {
        while (_sounds.Count > 0)
            End(_sounds[^1]);
    }

    /// <summary>A free agent, else that of the oldest of the weakest sounds, unless even it outranks the newcomer.</summary>
    private SoundPlayer? TakeAgent(Sound newcomer)
    {
        var agent = Array.Find(_agents, static agent => !agent.IsPlaying);
        if (agent is null && _sounds.Where(sound => sound.IsPlaying).MinBy(sound => sound.Rank) is { } weakest)
            agent = weakest.Rank.CompareTo(newcomer.Rank) <= 0 ? weakest.Agent : null;
        if (agent is not null && _sounds.Find(sound => sound.Agent == agent) is { } holder)
            End(holder);
        return agent;
    }

    /// <summary>A sound that is stopped while it loads ends twice: then, and when its clip arrives.</summary>
    private void End(Sound sound)
    {
        if (_sounds.Remove(sound))
            ReferencePool.Return(sound.Parameters);
        sound.Agent?.Stop();
        sound.Clip?.Dispose();
        (sound.Agent, sound.Clip) = (null, null);
    }

    private void ApplyVolume()
    {
        foreach (var sound in _sounds)
            sound.Agent?.Volume = Mute ? 0 : Volume * sound.Parameters.VolumeInGroup;
    }
}
