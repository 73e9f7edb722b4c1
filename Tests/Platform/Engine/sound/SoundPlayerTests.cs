/*
 * Plays a short clip through a SoundPlayer and reads Speaker.Volumes, which has one entry for each
 * sound being heard and is empty in silence. Time passes only as the tests advance the game, so
 * ends and fades can be checked just before and after they are due.
 */
namespace Qel.Engine.Tests;

public class SoundPlayerTests : EngineFixture
{
    /// <summary>
    /// 40 samples in 2 channels are 20 frames, which last 2 seconds at 10 frames a second.
    /// </summary>
    private static readonly SoundClip TwoSeconds = new(new short[40], sampleRate: 10, channels: 2);

    private readonly SoundPlayer _player;

    public SoundPlayerTests() => _player = new SceneObject("player").Add(new SoundPlayer { Volume = 0.8f });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_ends_after_its_length_unless_it_loops(bool loop)
    {
        _player.Play(TwoSeconds, loop);
        Game.Advance(1.98);
        Assert.Equal([0.8f], Speaker.Volumes);

        Game.Advance(0.04);
        Assert.Equal((loop, loop ? 1 : 0), (_player.IsPlaying, Speaker.Volumes.Length));
    }

    [Fact]
    public void A_fade_out_runs_in_real_time_under_the_volume_and_does_not_reach_the_next_clip()
    {
        // Engine time stands still here, so the fade can only move on by real time.
        EngineTime.Scale = 0;
        _player.Play(TwoSeconds, loop: true);
        Game.Step();
        _player.Stop(fadeOutSeconds: 1);
        Game.Advance(0.5);
        Assert.Equal([0.4f], Speaker.Volumes);
        // The volume is clamped to 1 and applies without another step: half of the fade is left,
        // so 1 * 0.5 is heard.
        _player.Volume = 7;
        Assert.Equal([0.5f], Speaker.Volumes);

        _player.Play(TwoSeconds, loop: true);
        // This passes the end of the first fade, which would have silenced the new clip had it
        // carried over.
        Game.Advance(1);
        Assert.Equal([1f], Speaker.Volumes);

        _player.Stop(fadeOutSeconds: 0.1f);
        Game.Advance(0.12);
        Assert.Equal((false, 0), (_player.IsPlaying, Speaker.Volumes.Length));
    }

    [Fact]
    public void A_player_that_is_switched_off_falls_silent_and_stays_so()
    {
        _player.Play(TwoSeconds, loop: true);
        _player.Object.Active = false;
        Assert.Empty(Speaker.Volumes);

        _player.Play(TwoSeconds, loop: true);
        Assert.Empty(Speaker.Volumes);
    }
}
