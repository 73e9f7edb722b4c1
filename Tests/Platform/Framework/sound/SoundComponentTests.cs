using Qel.Engine;

namespace Qel.Framework.Tests;

public class SoundComponentTests : FrameworkFixture
{
    private readonly Speaker _speaker;
    private readonly SoundComponent _sounds;
    private readonly SoundGroup _group;

    public SoundComponentTests() : base(new TestGame(host: host => host with { Sound = new Speaker() }))
    {
        _speaker = (Speaker)Game.Loop.Host.Sound!;
        _sounds = Root.Add<SoundComponent>();
        _group = _sounds.GetOrAddGroup("Effects", agentCount: 2);
        foreach (var name in "abcde")
            Assets.Add($"{name}", new SoundClip(new short[20], sampleRate: 10, channels: 1) { Name = $"{name}" });
    }

    [Fact]
    public void A_sound_follows_its_group_and_gives_its_clip_back_when_it_ends()
    {
        _group.Volume = 0.5f;
        _sounds.Play("a", "Effects", 0, PlayParameters.Create(volumeInGroup: 0.5f));
        Game.Step();
        var voice = Assert.Single(_speaker);
        Assert.Equal(0.25f, voice.Volume);

        _group.Mute = true;
        _group.Volume = 1;
        Assert.Equal(0, voice.Volume);
        _group.Mute = false;
        Assert.Equal(0.5f, voice.Volume);

        Game.Advance(2.1);
        Assert.Empty(_speaker);
        Assert.Empty(Assets.Held);
    }

    [Fact]
    public void With_all_agents_busy_the_weakest_sound_gives_way_unless_it_outranks_the_newcomer()
    {
        string Play(string name, int priorityInGroup, int priority = 0)
        {
            _sounds.Play(name, "Effects", priority, PlayParameters.Create(priorityInGroup));
            Game.Step();
            return string.Concat(_speaker.Select(voice => voice.Name));
        }

        Assert.Equal(
            ["a", "ab", "ab", "ad", "de", "de"],
            [Play("a", 5), Play("b", 1), Play("c", 0, 99), Play("d", 5), Play("e", 5), Play("a", 5, -1)]);
        Assert.Equal(["d", "e"], Assets.Held);
    }

    [Fact]
    public void A_stopped_sound_fades_out_and_one_stopped_while_loading_never_starts()
    {
        var music = _sounds.Play("a", "Effects", 0, PlayParameters.Create(loop: true));
        _sounds.Stop(_sounds.Play("b", "Effects", 0, PlayParameters.Create()), fadeOutSeconds: 1);
        Game.Advance(5);
        Assert.Equal(["a"], Assets.Held);

        _sounds.Stop(music, fadeOutSeconds: 1);
        Game.Advance(0.5);
        Assert.Equal(0.5, Assert.Single(_speaker).Volume, 0.03);
        Game.Advance(0.6);
        Assert.Empty(Assets.Held);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_bound_sound_ends_with_its_entity()
    {
        var entities = Root.Add<EntityComponent>();
        Assets.Add("hero.template", "{}");
        entities.ShowEntity(1, typeof(Hero), "hero.template", "Heroes");
        Game.Step(2);
        _sounds.Play("a", "Effects", 0, PlayParameters.Create(loop: true), entities.GetEntity(1));
        Game.Step(2);
        Assert.Single(_speaker);

        entities.HideEntity(1);
        Game.Step();
        Assert.Empty(_speaker);
    }

    [Theory]
    [InlineData("missing", "Effects")]
    [InlineData("a", "No such group")]
    public void A_sound_that_cannot_be_played_is_logged_and_forgotten(string assetName, string groupName)
    {
        _sounds.Play(assetName, groupName, 0, PlayParameters.Create());
        Game.Step();

        Assert.StartsWith($"Can not play sound '{assetName}'", Assert.Single(Game.Errors));
        Assert.Empty(_group.Sounds);
    }

    private sealed class Hero : EntityLogic;

    private sealed class Speaker : List<Voice>, ISoundOutput
    {
        public IVoice Play(SoundClip clip, bool loop, float volume)
        {
            Add(new Voice(this, clip.Name) { Volume = volume });
            return this[^1];
        }
    }

    private sealed class Voice(Speaker speaker, string name) : IVoice
    {
        public string Name => name;

        public float Volume { get; set; }

        public void Dispose() => speaker.Remove(this);
    }
}
