using System.Diagnostics.CodeAnalysis;

namespace QelLibs;

/// <summary>Which sound groups make up each audio channel, and what those groups are called.</summary>
public static class AudioUtils
{
    /// <summary>What a player can mute or turn down.</summary>
    public enum AudioChannels
    {
        Music = 1,
        SFX = 2,
        UI = 3,
        Dialogue = 4,
    }

    /// <summary>The sound groups. <see cref="Num"/> is their count.</summary>
    public enum AudioGroups
    {
        UISound = 0,
        BGM_Battle = 1,
        BGM_Town = 2,
        SFX_Actions = 3,
        SFX_Ambience = 4,
        Num = 5,
    }

    /// <summary>The groups' path names, indexed by <see cref="AudioGroups"/>.</summary>
    public static readonly string[] cAudioGroups = ["UISound", "Music/Battle", "Music/Town", "SFX/GameActions", "SFX/Ambience"];

    /// <summary>Null until <see cref="InitAudioChannelInfo"/> has run.</summary>
    public static Dictionary<AudioChannels, List<AudioGroups>>? AudioChannelInfo { get; private set; }

    [MemberNotNullWhen(true, nameof(AudioChannelInfo))]
    public static bool isInited => AudioChannelInfo is not null;

    public static bool isMusicMuted { get; set; }

    public static bool isSoundMuted { get; set; }

    /// <summary>Null unless the gameplay sets it.</summary>
    public static Dictionary<AudioChannels, float>? AudioChannelVolume { get; set; }

    [MemberNotNull(nameof(AudioChannelInfo))]
    public static void InitAudioChannelInfo() => AudioChannelInfo ??= new()
    {
        [AudioChannels.Music] = [AudioGroups.BGM_Battle, AudioGroups.BGM_Town],
        [AudioChannels.SFX] = [AudioGroups.SFX_Actions, AudioGroups.SFX_Ambience],
        [AudioChannels.UI] = [AudioGroups.UISound],
        [AudioChannels.Dialogue] = [],
    };

    public static string GetGroupName(AudioGroups group) => cAudioGroups[(int)group];

    /// <summary>The channel's live list, or null for a value that is no channel. Fills the table if nobody has yet.</summary>
    public static List<AudioGroups>? GetAudioGroupFromChannel(AudioChannels channel)
    {
        InitAudioChannelInfo();
        return AudioChannelInfo.GetValueOrDefault(channel);
    }
}
