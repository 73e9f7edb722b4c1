/*
 * Loads dictionaries through a LocalizationComponent that uses the registered
 * JsonLocalizationHelper, and checks the stored entries, the loaded event and the warning. Entries
 * are added in order until one is refused, so those before it stay, while text that cannot be
 * parsed adds none.
 */
using Qel.Framework;
using Qel.Testing;

namespace GameMain.Tests;

public class JsonLocalizationHelperTests : FrameworkFixture
{
    private const string First = """{ "Key": "a", "Value": "一" }""";

    [Theory]
    [InlineData("[]", 0, null)]
    [InlineData($$"""[{{First}}, { "Key": "b", "Value": "二" }]""", 2, null)]
    [InlineData($$"""[{{First}}, { "Key": "a" }, { "Key": "b" }]""", 1, "Can not add raw string with key 'a' which")]
    [InlineData("""[{ "Value": "一" }]""", 0, "Can not add raw string with key '' which")]
    [InlineData($"[{First}, oops", 0, "Can not parse dictionary data with exception '")]
    [InlineData("null", 0, "Can not parse dictionary data with exception '")]
    public void The_registered_helper_adds_entries_up_to_the_first_bad_one(string json, int count, string? warning)
    {
        Helper.RegisterHelper<JsonLocalizationHelper>();
        var localization = Root.Add(new LocalizationComponent { HelperTypeName = "GameMain.JsonLocalizationHelper" });
        var loaded = Heard<DictionaryLoaded>();
        Assets.Add("texts.json", json);

        localization.LoadDictionary("texts.json");
        Game.Step(2);

        Assert.Equal((count, count > 0 ? "一" : null), (localization.RawStringCount, localization.GetRawString("a")));
        Assert.Equal(warning is null, loaded.Count == 1);
        // The warning is cut to the length of the expected start; when there is none, the range is
        // not evaluated. SingleOrDefault also fails on a second warning.
        Assert.Equal(warning, Game.Warnings.SingleOrDefault()?[..warning!.Length]);
    }
}
