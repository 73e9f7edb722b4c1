using Qel.Framework;
using QelLibs;

namespace GameMain;

/// <summary>One-shot sounds, and the mute and volume of a sound group or of all groups of an audio channel.</summary>
public static class SoundExtension
{
    public const float FadeVolumeDuration = 1f;

    /// <summary>The music that <see cref="StopMusic"/> stops. Whoever starts music records it here.</summary>
    public static int? s_MusicSerialId { get; set; }

    /// <summary>Plays the asset once in the group "Sound". Returns its serial id, or null for an empty name.</summary>
    public static int? PlaySound(
        this SoundComponent soundComponent, string? assetName, Entity? bindingEntity = null, object? userData = null)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            Log.Warning($"Can not load sound '{assetName}' from data table.");
            return null;
        }

        var parameters = PlayParameters.Create(priorityInGroup: 0, loop: false, volumeInGroup: 1f, spatialBlend: 1f);
        var entity = bindingEntity is { IsShown: true } ? bindingEntity : null;
        return soundComponent.Play(assetName, "Sound", priority: 30, parameters, entity, userData);
    }

    public static void StopMusic(this SoundComponent soundComponent)
    {
        if (s_MusicSerialId is { } serialId)
            soundComponent.Stop(serialId, FadeVolumeDuration);
        s_MusicSerialId = null;
    }

    /// <summary>True for a group that does not exist.</summary>
    public static bool IsMuted(this SoundComponent soundComponent, string? soundGroupName) =>
        FindGroup(soundComponent, soundGroupName)?.Mute ?? true;

    public static void Mute(this SoundComponent soundComponent, string? soundGroupName, bool mute) =>
        FindGroup(soundComponent, soundGroupName)?.Mute = mute;

    /// <summary>0 for a group that does not exist.</summary>
    public static float GetVolume(this SoundComponent soundComponent, string? soundGroupName) =>
        FindGroup(soundComponent, soundGroupName)?.Volume ?? 0f;

    public static void SetVolume(this SoundComponent soundComponent, string? soundGroupName, float volume) =>
        FindGroup(soundComponent, soundGroupName)?.Volume = volume;

    public static void Mute(this SoundComponent soundComponent, AudioUtils.AudioChannels audioChannel, bool mute)
    {
        foreach (var name in GroupNames(audioChannel))
            soundComponent.Mute(name, mute);
    }

    public static void SetVolume(this SoundComponent soundComponent, AudioUtils.AudioChannels audioChannel, float volume)
    {
        foreach (var name in GroupNames(audioChannel))
            soundComponent.SetVolume(name, volume);
    }

    private static IEnumerable<string> GroupNames(AudioUtils.AudioChannels channel) =>
        AudioUtils.GetAudioGroupFromChannel(channel)?.Select(AudioUtils.GetGroupName) ?? [];

    private static SoundGroup? FindGroup(SoundComponent soundComponent, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Sound group is invalid.");
            return null;
        }

        var group = soundComponent.GetGroup(name);
        if (group is null)
            Log.Warning($"Sound group '{name}' is invalid.");
        return group;
    }
}
