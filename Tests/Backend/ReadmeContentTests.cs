/*
 * Holds the README against the program, so that a change to either shows up as a failed test. One
 * test writes out the content folder that a README section lists, publishes it and reads the
 * resulting manifest; the other looks up the dialogs that a section quotes among the launcher's
 * texts. Both read copies that lie beside the test assembly, cut out their section with
 * SectionOfReadme and pick its parts with a generated pattern.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

/// <summary>The README's content folder is read from the README itself, so that the two cannot drift apart.</summary>
public sealed partial class ReadmeContentTests
{
    /// <summary>
    /// The headings are searched for letter by letter, so renaming one in the README means changing
    /// it here too.
    /// </summary>
    private const string Section = "## Shipping your own gameplay";
    private const string PointingSection = "## Pointing the client at a deployment";

    [Fact]
    public void The_content_folder_that_the_readme_shows_publishes_as_written_with_all_of_it_in_the_first_pack()
    {
        var layout = LayoutInReadme();
        Assert.Contains("bundles.json", layout.Keys);
        Assert.Contains("Assets/Version.json", layout.Keys);
        Assert.Contains(layout.Keys, path => path.EndsWith(".dll.bytes"));

        using var folder = new TempFolder();
        // What the listing shows after a path is written as the file's text if it starts with a
        // brace, as JSON does; otherwise a filler text stands in for the real bytes.
        foreach (var (path, shown) in layout)
            folder.Write($"my-content/{path}", shown.StartsWith('{') ? shown : $"the bytes of {shown}");

        var publisher = new Publisher(folder.PathOf("my-content"), folder.PathOf("published"), folder.PathOf("content.key"));
        var version = publisher.Publish();

        var packageFolder = PublishedLayout.PackageFolder(folder.PathOf("published"));
        var manifest = ManifestFile.Read(
            File.ReadAllBytes(Assert.Single(Directory.GetFiles(packageFolder, $"*{version}.manifest"))),
            File.ReadAllText(folder.PathOf("content.key.pub")),
            PublishedLayout.PackageName,
            version);
        // An asset that landed in a bundle without the Boot tag would be missing from this list
        // and fail the comparison below.
        var firstPack = manifest.Bundles.Where(bundle => bundle.Tags.Contains("Boot")).SelectMany(bundle => bundle.Assets);
        Assert.Equal(
            layout.Keys.Where(path => path.StartsWith("Assets/")).Order(), firstPack.Select(asset => asset.Location).Order());
    }

    [Fact]
    public void The_dialogs_that_the_readme_quotes_are_the_launchers_own()
    {
        var launchTexts = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tblanguagelaunch.json")))!
            .AsArray()
            .Select(entry => ((string)entry!["text"]!).ReplaceLineEndings(" "))
            .ToHashSet();
        // Line breaks become spaces on both sides, so a sentence that the README wraps over two
        // lines still matches.
        var quoted = QuotedSentence().Matches(SectionOfReadme(PointingSection).ReplaceLineEndings(" "))
            .Select(match => match.Groups["text"].Value)
            .ToList();

        // Without this count the next assertion would pass on an empty list.
        Assert.True(quoted.Count >= 2, $"The section '{PointingSection}' quotes no dialog.");
        Assert.All(quoted, text => Assert.Contains(text, launchTexts));
    }

    /// <summary>Each file of the section's listing, and what the listing says of it: its text, or where it comes from.</summary>
    private static Dictionary<string, string> LayoutInReadme() => ListedFile().Matches(SectionOfReadme(Section)).ToDictionary(
        match => match.Groups["path"].Value, match => match.Groups["shown"].Value);

    private static string SectionOfReadme(string heading)
    {
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "README.md"));
        var start = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"The README has no section '{heading}'.");
        // The space after the two signs keeps a "###" subheading inside the section; the last
        // section runs to the end of the text.
        var end = readme.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        return readme[start..(end < 0 ? readme.Length : end)];
    }

    /// <summary>
    /// The path ends at the first blank, and blanks after the description are dropped. A path
    /// listed twice makes ToDictionary throw.
    /// </summary>
    [GeneratedRegex(@"^ *my-content/(?<path>\S+) +(?<shown>.+?) *$", RegexOptions.Multiline)]
    private static partial Regex ListedFile();

    /// <summary>A whole sentence in double quotes, as the README quotes what a person sees.</summary>
    [GeneratedRegex(@"""(?<text>[A-Z][^""]+[.?])""")]
    private static partial Regex QuotedSentence();
}
