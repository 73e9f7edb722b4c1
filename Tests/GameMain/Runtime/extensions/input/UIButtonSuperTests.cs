/*
 * Drives a UIButtonSuper with simulated pointers and frames, and checks which events it raises,
 * when, and with which sounds. The constructor installs a sound component in the static
 * GameModule, registers a clip, and lets click, double-click and press listeners write into the
 * shared Trace. The tests then send events, step the game past the button's time limits and
 * compare Trace, the button's state or the list of asset requests. Dispose puts the static modules
 * back.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;
using static Qel.Engine.PointerAction;

namespace GameMain.Tests;

public class UIButtonSuperTests : PointerFixture
{
    private const string ClickSound = "Assets/GameMain/AssetsHotfix/Sound/UISound/ui_click_button.mp3";

    /// <summary>
    /// A field initializer runs before the base constructor, so this snapshot holds the modules as
    /// they were before the fixture's set-up.
    /// </summary>
    private readonly StaticFields _outerModules = new(typeof(GameModule));
    private readonly UIButtonSuper _button;

    public UIButtonSuperTests()
    {
        GameModule.Sound = Root.Add<SoundComponent>();
        // Ten samples at 10 per second make one second, so the sound is still playing a frame
        // after the click.
        Assets.Add(ClickSound, new SoundClip(new short[10], sampleRate: 10, channels: 1));
        _button = Node.Add(new UIButtonSuper { m_LongPressDurationTime = 0.99f, m_DoubleClickIntervalTime = 0.09f });
        _button.Clicked += () => Trace.Add("click");
        _button.onDoubleClick += () => Trace.Add("double");
        _button.onPress += () => Trace.Add("press");
    }

    public override void Dispose()
    {
        base.Dispose();
        _outerModules.Dispose();
    }

    [Fact]
    public void A_plain_click_is_raised_in_its_own_frame_with_its_sound_and_a_right_click_not_at_all()
    {
        Game.Click(Inside, PointerInput.RightMouse);
        Expect("");
        Game.Click(Inside);
        Expect("click");

        Game.Step();
        var sound = Assert.Single(GameModule.Sound.GetGroup("UISound")!.Sounds);
        Assert.Equal((ClickSound, 50, 100), (sound.AssetName, sound.Priority, sound.Parameters.PriorityInGroup));
        Assert.True(sound.IsPlaying);
    }

    [Theory]
    [InlineData(true, true, 1, "click")]
    [InlineData(true, true, 2, "double")]
    [InlineData(true, true, 3, "double")]
    [InlineData(false, true, 1, "")]
    [InlineData(false, false, 2, "")]
    public void Clicks_are_counted_until_the_interval_is_over(bool canClick, bool canDoubleClick, int clicks, string raised)
    {
        (_button.m_CanClick, _button.m_CanDoubleClick) = (canClick, canDoubleClick);
        for (var click = 0; click < clicks; click++)
            Game.Click(Inside);

        // More clicks leave fewer quiet frames, three after one click and one after three, yet the
        // next frame settles the result each time: a further click does not extend the interval.
        Game.Step(4 - clicks);
        Expect("");
        Game.Step();
        Expect(raised);
        Game.Advance(1);
        Expect("");
    }

    [Theory]
    [InlineData(false, "press press press")]
    [InlineData(true, "press")]
    public void A_long_press_is_raised_while_held_and_swallows_its_click_but_not_the_sound(bool once, string raised)
    {
        (_button.m_CanLongPress, _button.m_ResponseOnceByPress) = (true, once);
        // 1.04 s passes the 0.99 s limit far enough for three presses, unless only the first may
        // respond.
        Hold(1.04);
        Play(Up, Inside);
        Game.Advance(0.5);

        Expect(raised);
        Assert.Equal([ClickSound], Assets.Requests);
    }

    [Fact]
    public void A_long_press_that_was_released_outside_does_not_swallow_the_next_click()
    {
        _button.m_CanLongPress = true;
        Hold(1);
        Play(Move, Outside);
        Assert.True(_button is { IsDown: true, IsDownExit: true, IsPress: true });
        Play(Up, Outside);

        Game.Click(Inside);
        Game.Advance(0.2);
        Expect("press press click");
    }

    [Fact]
    public void A_button_that_was_hidden_while_held_comes_back_released()
    {
        _button.m_CanLongPress = true;
        // The listener hides the button inside its own press event. Neither the rest of the 1.5 s
        // hold nor the second after the button's return, itself longer than the 0.99 s limit, may
        // bring another press.
        _button.onPress += () => Node.Active = false;
        Hold(1.5);
        Play(Up, Inside);
        Node.Active = true;
        Game.Advance(1);
        Expect("press");
    }

    [Fact]
    public void A_listener_that_throws_gets_the_click_once()
    {
        _button.Clicked += () => throw new InvalidOperationException();
        Game.Click(Inside);
        // The recording listener was added first and runs before the throwing one; these frames
        // would show a second click if the exception had left it pending.
        Game.Step(3);
        Expect("click");
    }

    [Fact]
    public void The_first_finger_holds_the_button_whatever_a_second_does()
    {
        Play(Down, Inside, pointerId: 3);
        Game.Click(Inside, pointerId: 4);
        Assert.True(_button is { FingerId: 3, IsDraging: true, IsDownExit: false });

        Play(Up, Inside, pointerId: 3);
        Assert.True(_button is { FingerId: int.MinValue, IsDown: false, IsDownExit: true });
    }

    [Fact]
    public void Each_event_of_a_drag_plays_its_own_sound()
    {
        _button.m_ButtonUISounds = [.. Enum.GetValues<ButtonSoundType>().Select(type => new ButtonSoundCell
        {
            ButtonSoundAssetType = ButtonSoundAssetType.Native,
            ButtonSoundType = type,
            ButtonUISoundName = $"{type}",
        })];
        _button.onBeginDrag = _ => Trace.Add("begin");
        _button.onDrag = pointer => Trace.Add($"{pointer.Position.X}");
        _button.onEndDrag = _ => Trace.Add("end");
        Play(Down, Inside);
        // Without a move in between, the release outside has to bring the drag and the exit
        // itself.
        Play(Up, Outside);

        Expect("begin 20 end");
        string[] sounds = ["Enter", "Down", "Drag", "Exit", "Up"];
        Assert.Equal(sounds.Select(name => $"Assets/GameMain/AssetsNative/Sound/UISound/{name}.mp3"), Assets.Requests);
    }
}
