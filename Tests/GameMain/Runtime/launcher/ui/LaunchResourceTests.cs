/*
 * Checks the launch resources themselves and the code that loads them. The language tables and
 * fonts are read from the shipped folder, and CharactersOf decodes a font's character table so
 * that the texts can be compared with what the font can draw. The tests of tips and of the loading
 * figure start a TestGame instead and write damaged files into its folder, or point it at the
 * shipped one.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qel.Testing;
using Qel.Widgets;

namespace GameMain.Tests;

public sealed class LaunchResourceTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// The 95 printable characters from space (32) to tilde (126), in ascending order, which the
    /// comparison with the built-in font relies on.
    /// </summary>
    private static readonly char[] Ascii = [.. Enumerable.Range(' ', 95).Select(code => (char)code)];

    [Theory]
    [InlineData("cn")]
    [InlineData("tw")]
    [InlineData("en")]
    [InlineData("jp")]
    [InlineData("ko")]
    public void Each_language_has_every_text_with_its_arguments_and_both_fonts_can_show_them(string code)
    {
        using var table = JsonDocument.Parse(File.ReadAllText($"{Shipped}/{code}/tblanguagelaunch.json"));
        // ToDictionary throws on a repeated key, so a duplicate entry in a table fails the test as
        // well.
        var texts = table.RootElement.EnumerateArray()
            .ToDictionary(entry => entry.GetProperty("key").GetInt32(), entry => entry.GetProperty("text").GetString()!);

        // The keys run from 1001 to 1029 with four gaps, which makes 25, and they are compared in
        // the order of the file.
        Assert.Equal(Enumerable.Range(1001, 29).Except([1004, 1011, 1022, 1025]), texts.Keys);
        foreach (var (key, text) in texts)
        {
            // The digits are sorted, so a translation may swap its arguments: "{1} of {0}" still
            // gives "01". Using one twice gives "00" and fails.
            var arguments = string.Concat(Regex.Matches(text, @"\{(\d)").Select(match => match.Groups[1].Value).Order());
            Assert.Equal(key switch { 1001 => "0", 1007 or 1010 => "01", _ => "" }, arguments);
        }

        // When this fails, scripts/cut-fonts.sh has not been run since a text changed.
        char[] needed = [.. texts.Values.SelectMany(text => text.Replace("\n", "")), .. Ascii];
        // Except leaves just the characters without a glyph, so a failure lists what the font
        // lacks.
        Assert.Empty(needed.Except(CharactersOf("Harmony-Normal")));
        Assert.Empty(needed.Except(CharactersOf("Harmony-Bold")));
    }

    [Fact]
    public void The_engines_own_font_holds_ascii_and_no_more() => Assert.Equal(Ascii, CharactersOf("Builtin"));

    [Fact]
    public void A_language_without_tips_gets_those_of_the_first()
    {
        var settings = new LaunchTipsSettings([new("English", new()), new("Korean", new())]);

        // Both contents are empty, so only a comparison by reference can tell whose tips came
        // back. The name must match in case: "korean" falls back to the first language.
        Assert.Same(settings.tips[1].content, settings.GetCurLanguageTips("Korean"));
        Assert.Same(settings.tips[0].content, settings.GetCurLanguageTips("korean"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("""{ "tips": [] }""")]
    [InlineData("""{ "tips": [7] }""")]
    public void Missing_or_empty_tips_give_none_and_one_error(string? file)
    {
        using var game = new TestGame();
        // Null stands for a file that does not exist, which is why nothing is written then.
        if (file is not null)
            game.Folder.Write("Resources/Tips.json", file);

        Assert.Null(LaunchTipsSettings.Load("Tips"));
        Assert.Single(game.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{")]
    public void A_missing_or_damaged_figure_is_reported_and_leaves_its_placeholder_empty(string? template)
    {
        using var game = new TestGame();
        if (template is not null)
            game.Folder.Write($"Resources/{LoginLoadingAnimHelper.LOADING_ANIM_PATH}.template", template);
        var (helper, graph) = (new LoginLoadingAnimHelper(), Stage.Root.AddChild(new Graph()));

        helper.PreloadAsync();
        helper.Attach(graph, graph.Parent);

        Assert.Null(graph.Content);
        // Preloading and attaching together must leave two errors that name both the helper and
        // the figure.
        Assert.Equal(2, game.Errors.Count(line => line.Contains(nameof(LoginLoadingAnimHelper)) && line.Contains("Figure/Fox")));
    }

    [Fact]
    public void The_one_figure_follows_its_latest_owner_and_only_that_one_can_put_it_away()
    {
        using var game = new TestGame(settings => settings with { ResourceFolder = Shipped });
        var helper = new LoginLoadingAnimHelper();
        Graph first = new Panel().AddChild(new Graph()), second = new Panel().AddChild(new Graph());
        helper.PreloadAsync();
        helper.Attach(first, first.Parent);
        var figure = first.Content!.Target!;

        helper.Attach(second, second.Parent);
        // The first graph no longer owns the figure, so its release must leave the figure active
        // in the second.
        helper.Release(first, destroy: false);
        Assert.Equal((null, figure, true), (first.Content, second.Content!.Target, figure.Active));

        helper.Release(second, destroy: true);
        Assert.True(figure.IsDestroyed);
    }

    /// <summary>The characters that the font's segment table (cmap, format 4) leads to a glyph.</summary>
    private static List<char> CharactersOf(string fontName)
    {
        var font = File.ReadAllBytes($"{Shipped}/Fonts/{fontName}.otf");
        // An entry of the font's table directory holds a tag, a checksum and then the offset, so
        // the offset lies 8 bytes past the tag.
        var cmap = Long(font.AsSpan().IndexOf("cmap"u8) + 8);
        // The encoding records are 8 bytes long and start 4 bytes into the table, with their
        // offset in the second half. First throws if no subtable has format 4.
        var table = Enumerable.Range(0, Short(cmap + 2))
            .Select(index => cmap + Long(cmap + 8 + 8 * index)).First(at => Short(at) == 4);
        var columnBytes = Short(table + 6);
        List<char> characters = [];
        // The ends, starts, deltas and offsets of the segments lie in four columns of equal
        // length, with 2 bytes of padding after the first. Stepping through the ends therefore
        // finds the other three by adding column lengths.
        for (var end = table + 14; end < table + 14 + columnBytes; end += 2)
        {
            var start = end + columnBytes + 2;
            var (delta, offset) = (start + columnBytes, start + 2 * columnBytes);
            for (var code = Short(start); code <= Short(end); code++)
            {
                // With a zero offset the glyph is code plus delta modulo 65536: 65 + 65472 = 65537
                // becomes glyph 1. Otherwise the offset counts from its own position to the
                // segment's glyph numbers. Glyph 0 means that the font lacks the character.
                var glyph = Short(offset) == 0 ? code + Short(delta) : Short(offset + Short(offset) + 2 * (code - Short(start)));
                if ((ushort)glyph != 0)
                    characters.Add((char)code);
            }
        }

        return characters;

        int Short(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));

        int Long(int at) => BinaryPrimitives.ReadInt32BigEndian(font.AsSpan(at));
    }
}
