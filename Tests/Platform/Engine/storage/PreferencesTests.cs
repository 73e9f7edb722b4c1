/*
 * Checks that preferences survive a restart, that a damaged file is set aside and not lost, and
 * that saving replaces the file as a whole. The tests work on the real file in the game's folder
 * and list its neighbours through DataFiles, so a leftover draft shows up as an extra name.
 */
namespace Qel.Engine.Tests;

public class PreferencesTests : EngineFixture
{
    private const string FileName = "Data/preferences.json";

    private string FilePath => Game.Folder.PathOf(FileName);

    /// <summary>
    /// Sorted, because the system lists files in no promised order.
    /// </summary>
    private string?[] DataFiles => [.. Directory.GetFiles(Game.Folder.PathOf("Data")).Select(Path.GetFileName).Order()];

    [Fact]
    public void What_was_saved_is_there_at_the_next_start_and_nothing_else()
    {
        Preferences.Set("name", "\"旅人\"\n");
        // Half of a surrogate pair has no valid UTF-8 form, yet it must not make the save fail.
        Preferences.Set("half a character", "a\uD83D");
        Preferences.Set("gone", "1");
        Preferences.Delete("gone");
        Assert.True(Preferences.Save());
        Preferences.Set("unsaved", "1");

        // Opened apart from Preferences, which still holds the unsaved value in memory.
        var next = KeyValueFile.Open(FilePath);
        Assert.Equal(("\"旅人\"\n", false, false), (next.Get("name"), next.Has("gone"), next.Has("unsaved")));
        Assert.Equal(["preferences.json"], DataFiles.AsEnumerable());
        Assert.Empty(Game.Warnings);
    }

    /// <summary>
    /// One bad entry spoils the whole file: "a" is readable in several cases, but the test still
    /// expects its default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("""{ "a": "1", "b": """)]
    [InlineData("""{ "a": "1", "b": 2 }""")]
    [InlineData("""{ "a": "1", "b": "\uD83D" }""")]
    [InlineData("[]")]
    public void A_damaged_file_is_set_aside_with_one_warning_and_the_defaults_hold(string content)
    {
        Game.Folder.Write(FileName, content);
        // The first name for a damaged file is taken, so the new one must go to ".damaged2" and
        // leave this one alone.
        var earlier = Game.Folder.Write(FileName + ".damaged", "earlier");

        Assert.Equal(("default", false), (Preferences.Get("a", "default"), Preferences.Has("b")));
        Assert.True(Preferences.Save());
        Assert.Contains("preferences.json.damaged2", Assert.Single(Game.Warnings));
        Assert.Equal(("earlier", content), (File.ReadAllText(earlier), File.ReadAllText(earlier + "2")));
    }

    [Fact]
    public void A_save_that_fails_says_so_and_leaves_no_draft()
    {
        // A folder in the file's place makes the save fail. DataFiles lists files only, so it does
        // not count this folder.
        Directory.CreateDirectory(FilePath);
        Preferences.Set("a", "1");

        Assert.False(Preferences.Save());
        Assert.Contains("cannot be saved", Assert.Single(Game.Errors));
        Assert.Equal("1", Preferences.Get("a"));
        Assert.Empty(DataFiles);
    }

    [Fact]
    public void A_write_never_touches_the_old_content_and_can_keep_the_new_to_its_owner()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Needs Unix file modes, and renaming over an open file.");
            return;
        }

        // The open reader still sees "old" after the write, which shows that a new file took the
        // name and the old one was not overwritten in place.
        using var old = File.OpenText(Game.Folder.Write(FileName, "old"));
        AtomicFile.Write(FilePath, "new"u8, ownerOnly: true);

        Assert.Equal(("old", "new"), (old.ReadToEnd(), File.ReadAllText(FilePath)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }
}
