/*
 * Checks the volume, mute, play and stop helpers that SoundExtension adds to a SoundComponent.
 * Each test gets a new component on Root, adds the sound groups it needs, and reads the outcome
 * from the groups and from Game.Warnings.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;
using static QelLibs.AudioUtils;

namespace GameMain.Tests;

public class SoundExtensionTests : FrameworkFixture
{
    private readonly StaticFields _outerMusic = new(typeof(SoundExtension));
    private readonly SoundComponent _sounds;

    public SoundExtensionTests() => _sounds = Root.Add<SoundComponent>();

    public override void Dispose()
    {
        // The base goes first, so that whatever its teardown does to the statics of SoundExtension
        // is also undone.
        base.Dispose();
        _outerMusic.Dispose();
    }

    [Fact]
    public void A_channel_reaches_its_own_groups_and_reports_the_missing_ones()
    {
        string[] names = ["Music/Battle", "Music/Town", "SFX/Ambience"];
        foreach (var name in names)
            _sounds.GetOrAddGroup(name, 1);

        _sounds.SetVolume(AudioChannels.Music, 0.5f);
        // Only this call warns, since one of the channel's groups was not added. Dialogue and the
        // undefined value 99 change nothing and add no warning.
        _sounds.Mute(AudioChannels.SFX, true);
        _sounds.Mute(AudioChannels.Dialogue, true);
        _sounds.Mute((AudioChannels)99, true);

        Assert.Equal([0.5f, 0.5f, 1f], names.Select(_sounds.GetVolume));
        Assert.Equal([false, false, true], names.Select(_sounds.IsMuted));
        Assert.Equal(["Sound group 'SFX/GameActions' is invalid."], Game.Warnings);
    }

    [Theory]
    [InlineData(null, "Sound group is invalid.")]
    [InlineData("Nope", "Sound group 'Nope' is invalid.")]
    public void A_group_that_is_not_there_counts_as_silent(string? name, string warning)
    {
        Assert.Equal((true, 0f), (_sounds.IsMuted(name), _sounds.GetVolume(name)));
        Assert.Equal([warning, warning], Game.Warnings);
    }

    [Fact]
    public void A_named_sound_plays_in_its_group_and_recorded_music_fades_out_for_a_second()
    {
        var group = _sounds.GetOrAddGroup("Sound", 2);
        // 100 samples at 10 per second last 10 seconds, so the clip cannot end by itself within
        // the test.
        Assets.Add("horn", new SoundClip(new short[100], sampleRate: 10, channels: 1));
        Assert.Null(_sounds.PlaySound(""));
        Assert.Equal(["Can not load sound '' from data table."], Game.Warnings);

        // StopMusic acts on the recorded serial id, so storing this one makes an ordinary sound
        // count as the music.
        SoundExtension.s_MusicSerialId = _sounds.PlaySound("horn", userData: this);
        Game.Step();
        var sound = Assert.Single(group.Sounds);
        Assert.Equal((30, this), (sound.Priority, sound.UserData));
        Assert.Equal((false, 1f), (sound.Parameters.Loop, sound.Parameters.SpatialBlend));

        _sounds.StopMusic();
        // Playing at 0.9 seconds and stopped by 1.1 puts the end of the fade at about one second.
        Game.Advance(0.9);
        Assert.True(sound.IsPlaying);
        Game.Advance(0.2);
        Assert.False(sound.IsPlaying);
        Assert.Null(SoundExtension.s_MusicSerialId);
    }
}
