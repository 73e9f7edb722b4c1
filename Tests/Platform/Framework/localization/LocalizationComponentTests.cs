/*
 * Loads dictionaries as text, one key and value to a line with a tab between them, or as bytes,
 * where each string follows its length. Entries read before a bad one stay, though the load as a
 * whole is reported as failed.
 */
using System.Text;
using Qel.Engine;

namespace Qel.Framework.Tests;

public class LocalizationComponentTests : FrameworkFixture
{
    /// <summary>
    /// Only the first tab divides, so a value may hold more. A repeated key is a bad entry and the
    /// first value holds. In the cut case the length says 9 but only 3 bytes are left.
    /// </summary>
    [Theory]
    [InlineData("en.txt", "a\tone\ttab\r\n\nb\t\n", true, "one\ttab", 2)]
    [InlineData("en.txt", "a\tone\na\ttwo\nb\tthree", false, "one", 1)]
    [InlineData("en.txt", "a one", false, null, 0)]
    [InlineData("en.bytes", "\u0001a\u0003one\u0001b\0", true, "one", 2)]
    [InlineData("en.bytes", "\u0001a\u0003one\u0001b\u0009cut", false, "one", 1)]
    [InlineData("missing.txt", "", false, null, 0)]
    public void A_dictionary_is_read_up_to_its_first_bad_entry_and_its_asset_given_back(
        string name, string content, bool succeeds, string? valueOfA, int count)
    {
        var (loaded, failed) = (Heard<DictionaryLoaded>(), Heard<DictionaryLoadFailed>());
        var localization = Root.Add<LocalizationComponent>();
        // For the missing case the asset is stored under another name, so the load finds nothing.
        Assets.Add(name.Replace("missing", "other"), new TextAsset(Encoding.UTF8.GetBytes(content)));

        localization.LoadDictionary(name, this);
        Game.Step(2);

        Assert.Equal(succeeds ? [new DictionaryLoaded(name, this)] : [], loaded);
        Assert.Equal(succeeds ? [] : [this], failed.Select(failure => failure.UserData));
        Assert.Equal((valueOfA, count), (localization.GetRawString("a"), localization.RawStringCount));
        Assert.Empty(Assets.Held);
    }
}
