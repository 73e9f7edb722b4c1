/*
 * Exercises launch texts read from a per-language JSON resource, the Fix64 lookup tables, and the
 * report for a component the scene lacks. Input is written to the game folder or a recording log
 * helper is put in place, and the client code is then called directly. The chosen language lives
 * in static fields, so the class holds a StaticFields over them for the length of each test.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;
using Qel.Widgets;

namespace GameMain.Tests;

public class BuiltinDataTests : FrameworkFixture
{
    private readonly StaticFields _outerLanguage = new(typeof(SettingsUtils), typeof(UIPackage));

    public override void Dispose()
    {
        // The base teardown runs first, so _outerLanguage has the last word on the static fields,
        // whatever that teardown does to them.
        base.Dispose();
        _outerLanguage.Dispose();
    }

    [Fact]
    public void Launch_texts_are_served_once_the_language_is_set_and_a_bad_one_is_told_in_its_place()
    {
        // Key 1 comes twice and its first text wins. Key 2 asks for argument {1}, so a call with a
        // single argument can't be formatted and yields the error text with key and language.
        Game.Folder.Write("Resources/jp/tblanguagelaunch.json", """
            [{ "key": 1, "text": "first {0}" }, { "key": 1, "text": "second" },
             { "key": 2, "text": "{1}" }, { "key": 3, "text": "" }]
            """);
        Game.Device.Language = SystemLanguage.Chinese;
        var texts = Root.Add<CustomLocalizationComponent>();
        Assert.Equal(("ChineseSimplified", "找不到对应的key=1"), (UIPackage.Branch, texts.GetString(1)));

        SettingsUtils.SetLauchLanguage(SystemLanguage.Japanese);
        texts.Language = SystemLanguage.Japanese;
        Assert.Equal(
            ["first {0}", "first 1.5", "key=2,Japanese有问题", "找不到对应的key=3"],
            [texts.GetString(1), texts.GetString(1, 1.5), texts.GetString(2, 0), texts.GetString(3)]);

        // Once a handler is subscribed it answers instead of the launch texts, even for key 1,
        // which they hold.
        texts.GetStringEvent += (key, _) => $"gameplay {key}";
        Assert.Equal("gameplay 1", texts.GetString(1));
    }

    [Fact]
    public void A_lookup_table_is_read_afresh_each_time_and_a_missing_one_is_named()
    {
        Game.Folder.Write("Resources/Fix64/Fix64_sin_lut.bytes", "sine");
        var loader = new Fix64LutLoaderBridge();

        Assert.Equal("sine"u8, loader.LoadSinLutCompressed());
        Assert.NotSame(loader.LoadSinLutCompressed(), loader.LoadSinLutCompressed());
        Assert.Equal(
            "Missing Fix64 LUT TextAsset Resources/Fix64/Fix64_tan_lut.bytes",
            Assert.Throws<InvalidOperationException>(loader.LoadTanLutCompressed).Message);
    }

    [Fact]
    public void A_component_that_the_scene_lacks_is_reported_once()
    {
        GameModule.Instance.Shutdown();
        var log = new RecordingLogHelper();
        Log.Helper = log;

        Assert.Same(Events, GameModule.Get<EventComponent>());
        // The first Get gives null, so ?? runs the second. Two failed lookups must still leave a
        // single log line.
        Assert.Null(GameModule.Get<TimerComponent>() ?? GameModule.Get<TimerComponent>());
        var (level, text) = Assert.Single(log.Lines);
        Assert.Equal(FrameworkLogLevel.Fatal, level);
        Assert.StartsWith("Assert FailedGameMain.TimerComponent is null\n   at ", text);
        GameModule.Instance.Shutdown();
    }
}
