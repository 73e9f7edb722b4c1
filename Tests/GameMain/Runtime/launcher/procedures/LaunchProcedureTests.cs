/*
 * Runs the launcher's start-up in a simulated game and checks how the splash is timed and what
 * becomes of the stored settings. Most tests write the settings file or a service fault first,
 * call Launch, let game time pass and then read the result from the GameModule modules. Files are
 * written before Launch so that the start-up finds them. The guard test needs no launch.
 */
using Qel.Engine;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>From the splash to the persisted settings.</summary>
public sealed class LaunchProcedureTests : LauncherFixture
{
    [Fact]
    public void A_generation_ends_with_a_cancellation_and_with_the_next_beginning()
    {
        // Begin and Cancel both use up a number: Begin gives 1, Cancel moves on to 2 without
        // making it current, so the next two calls give 3 and 4, of which just the later is
        // current.
        var guard = new StartupProcedureGuard();
        Assert.False(guard.IsCurrent(0));
        Assert.Equal(1, guard.Begin());
        guard.Cancel();
        Assert.Equal((false, false), (guard.IsCurrent(1), guard.IsCurrent(2)));
        Assert.Equal((3, 4), (guard.Begin(), guard.Begin()));
        Assert.Equal((false, true), (guard.IsCurrent(3), guard.IsCurrent(4)));
    }

    [Fact]
    public void The_splash_lasts_its_time_when_the_region_is_known_at_once()
    {
        // A stored country makes the location lookup unnecessary, so the time alone decides when
        // the splash ends.
        Preferences.Set(IpServerConfigInitializer.COUNTRY_CODE_CACHE_KEY, "SG");
        QelConst.RECORD_URL = "";
        Launch();
        RunTo<ProcedureSplash>();

        // The two advances bracket the end of the splash between 1.18 and 1.22 seconds.
        Game.Advance(1.18);
        Assert.IsType<ProcedureSplash>(Procedure);
        Game.Advance(0.04);
        Assert.IsNotType<ProcedureSplash>(Procedure);
    }

    [Theory]
    [InlineData(LocationService)]
    [InlineData(ChannelService)]
    public void The_splash_waits_for_a_silent_service_until_its_time_out(string service)
    {
        Server.Misbehave(service, Fault.Silent);
        Launch();
        // The clock is moved only once the request hangs at the server. After 3.5 seconds the
        // splash must still wait; after 5.1 it must have given up, and the start-up goes on
        // without the reply.
        RunUntil(() => Server.StalledCount == 1);

        Game.Advance(3.5);
        Assert.IsType<ProcedureSplash>(Procedure);
        Game.Advance(1.6);
        RunToGameplay();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no JSON")]
    [InlineData("""{"Setting.Frame":"fast","Setting.SFXMuted":"perhaps","Setting.UIVolume":"","app_funnel":"many"}""")]
    public void Settings_that_are_absent_or_damaged_give_the_defaults(string? stored)
    {
        if (stored is not null)
            Game.Folder.Write("Data/settings.json", stored);

        Launch();
        RunToGameplay();

        // Reloading first makes the stored values below come from what was saved. An unreadable
        // launch count is taken as none, so this launch makes it 1.
        Assert.True(GameModule.Setting.Reload());
        Assert.Equal((30, 1, 3), (EngineTime.TargetFrameRate, Stored("app_funnel"), Stored("FRAME_SIZE")));
        Assert.All(new[] { "Music/Town", "SFX/Ambience", "UISound" }, group => Assert.Equal((false, 1), SoundOf(group)));
    }

    [Fact]
    public void Stored_settings_are_applied_and_the_effects_switch_also_mutes_the_interface()
    {
        Game.Folder.Write("Data/settings.json", """
            {
              "Setting.Frame": "60", "FRAME_SIZE": "1", "app_funnel": "6", "Setting.SFXMuted": "True",
              "Setting.BGMVolume": "0.25", "Setting.SFXVolume": "0.5", "Setting.UIVolume": "0.75"
            }
            """);
        Launch();
        RunToGameplay();

        // The count goes from 6 to 7 with this launch.
        Assert.Equal((60, 7, 1), (EngineTime.TargetFrameRate, Stored("app_funnel"), Stored("FRAME_SIZE")));
        Assert.Equal((false, 0.25f), SoundOf("Music/Battle"));
        Assert.Equal((true, 0.5f), SoundOf("SFX/GameActions"));
        Assert.Equal((true, 0.75f), SoundOf("UISound"));
        Assert.Equal((false, true), (AudioUtils.isMusicMuted, AudioUtils.isSoundMuted));
    }

    /// <summary>
    /// The count grows by one but stops at the largest int instead of wrapping round to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("2147483646", 2147483647)]
    [InlineData("2147483647", 2147483647)]
    public void Launches_are_counted_up_to_the_largest_count(string stored, int counted)
    {
        Game.Folder.Write("Data/settings.json", $$"""{"app_funnel":"{{stored}}"}""");
        Launch();
        RunToGameplay();

        Assert.Equal(counted, Stored("app_funnel"));
    }

    [Theory]
    [InlineData("Japanese", SystemLanguage.Japanese, "Japanese", false)]
    [InlineData("Chinese", SystemLanguage.ChineseSimplified, "Chinese", false)]
    [InlineData("German", SystemLanguage.English, "English", false)]
    [InlineData("22", SystemLanguage.Korean, "22", true)]
    [InlineData("English,Japanese", SystemLanguage.Korean, "English,Japanese", true)]
    [InlineData("japanese", SystemLanguage.Korean, "japanese", true)]
    [InlineData("", SystemLanguage.Korean, "", true)]
    public void Only_a_name_of_a_language_is_taken_from_the_settings(
        string stored, SystemLanguage language, string storedAfterwards, bool isError)
    {
        // No row stores Korean, so a Korean result shows that the stored text was refused and the
        // device's language kept. Numbers and comma lists matter here because enum parsing would
        // accept them.
        Game.Device.Language = SystemLanguage.Korean;
        Game.Folder.Write("Data/settings.json", $$"""{"Setting.Language":"{{stored}}"}""");
        Launch();
        RunToGameplay();

        Assert.Equal((language, storedAfterwards), (GameModule.Localization.Language, GameModule.Setting.GetString("Setting.Language")));
        var errors = Game.Errors.Where(error => error.Contains("Init language error")).ToArray();
        Assert.Equal(isError ? 1 : 0, errors.Length);
        Assert.All(errors, error => Assert.Matches(@"^Init language error, reason [^\n]*\.$", error));
    }

    [Fact]
    public void An_exception_while_the_settings_are_applied_stops_the_start_up_for_good()
    {
        Launch();
        // The handler throws in the middle of applying the language. The further steps then show
        // that the error is logged once and the procedure does not move on.
        GameModule.Localization.SwitchLDone += _ => throw new InvalidDataException("damaged texts");
        RunTo<ProcedureLaunchLoad>();
        Game.Step(3);

        Assert.Equal("damaged texts", StartupHalt.Reason);
        Assert.Single(Game.Errors, error => error.Contains("damaged texts"));
        Assert.IsType<ProcedureLaunchLoad>(Procedure);
    }

    private static int Stored(string key) => GameModule.Setting.GetInt(key);

    private static (bool IsMuted, float Volume) SoundOf(string group) =>
        (GameModule.Sound.IsMuted(group), GameModule.Sound.GetVolume(group));
}
