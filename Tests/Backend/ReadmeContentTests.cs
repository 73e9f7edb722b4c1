using System.Text.RegularExpressions;
using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

/// <summary>The README's content folder is read from the README itself, so that the two cannot drift apart.</summary>
public sealed partial class ReadmeContentTests
{
    private const string Section = "## Shipping your own gameplay";

    [Fact]
    public void The_content_folder_that_the_readme_shows_publishes_as_written_with_all_of_it_in_the_first_pack()
    {
        var layout = LayoutInReadme();
        Assert.Contains("bundles.json", layout.Keys);
        Assert.Contains("Assets/Version.json", layout.Keys);
        Assert.Contains(layout.Keys, path => path.EndsWith(".dll.bytes"));

        using var folder = new TempFolder();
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
        var firstPack = manifest.Bundles.Where(bundle => bundle.Tags.Contains("Boot")).SelectMany(bundle => bundle.Assets);
        Assert.Equal(
            layout.Keys.Where(path => path.StartsWith("Assets/")).Order(), firstPack.Select(asset => asset.Location).Order());
    }

    /// <summary>Each file of the section's listing, and what the listing says of it: its text, or where it comes from.</summary>
    private static Dictionary<string, string> LayoutInReadme()
    {
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "README.md"));
        var start = readme.IndexOf(Section, StringComparison.Ordinal);
        Assert.True(start >= 0, $"The README has no section '{Section}'.");
        var end = readme.IndexOf("\n## ", start + Section.Length, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];
        return ListedFile().Matches(section).ToDictionary(
            match => match.Groups["path"].Value, match => match.Groups["shown"].Value);
    }

    [GeneratedRegex(@"^ *my-content/(?<path>\S+) +(?<shown>.+?) *$", RegexOptions.Multiline)]
    private static partial Regex ListedFile();
}
