using Qel.Engine;

namespace Qel.Packages;

/// <summary>
/// Loose content: the files under <c>Assets</c>, and <c>bundles.json</c>, which shares them out:
/// <code>{ "bundles": [ { "name": "boot", "tags": ["Boot"], "paths": ["Assets/Code", "Assets/version.json"] } ] }</code>
/// A path is a file or a folder, and the longest path that holds a file decides its bundle.
/// </summary>
public sealed class ContentFolder(string root)
{
    public const string RulesFileName = "bundles.json";

    public const string AssetsFolderName = "Assets";

    /// <summary>
    /// Lays the bundles out, with hashes of zero. A bundle also gets the tags of the bundles that depend on it, so that the
    /// download of a tag brings all that its assets need.
    /// </summary>
    /// <exception cref="InvalidDataException">The rules and the files do not fit together.</exception>
    public BundleInfo[] PlanBundles()
    {
        var rules = ReadRules();
        var owners = ShareOut(rules);
        var references = owners.Keys.ToDictionary(location => location, location => ReferencesOf(location, owners));
        var assets = owners.Keys.Order(StringComparer.Ordinal).ToLookup(location => owners[location].Name, Describe);

        var tags = rules.ToDictionary(rule => rule.Name, rule => new List<string>(rule.Tags));
        foreach (var rule in rules)
        {
            foreach (var dependency in assets[rule.Name].SelectMany(asset => asset.Dependencies).Distinct())
                tags[dependency].AddRange(rule.Tags);
        }

        return [.. rules.Select(rule => Plan(rule.Name, [.. tags[rule.Name].Distinct()], [.. assets[rule.Name]]))];

        static BundleInfo Plan(string name, string[] tags, BundledAsset[] assets) =>
            new(name, assets.Sum(asset => (long)asset.Size), new string('0', 64), 0, tags, assets);

        BundledAsset Describe(string location)
        {
            List<string> reached = [location];
            HashSet<string> seen = [location];
            for (var i = 0; i < reached.Count; i++)
                reached.AddRange(references[reached[i]].Where(seen.Add));

            // The first is the asset's own bundle.
            return new(location, SizeOf(location), [.. reached.Select(file => owners[file].Name).Distinct().Skip(1)]);
        }
    }

    public byte[] Read(string location) => File.ReadAllBytes(Path.Combine(root, location));

    private int SizeOf(string location)
    {
        using var file = File.OpenHandle(Path.Combine(root, location));
        var size = RandomAccess.GetLength(file);
        return size <= BundleInfo.MaxSize
            ? (int)size
            : throw new InvalidDataException($"'{location}' is too large for a bundle.");
    }

    private string[] ReferencesOf(string location, Dictionary<string, Rule> owners)
    {
        var references = AssetReader.IsDescriptor(location) ? AssetReader.References(location, Read(location)) : [];
        return references.FirstOrDefault(reference => !owners.ContainsKey(reference)) is { } missing
            ? throw new InvalidDataException($"'{location}' refers to '{missing}', which is not in the content folder.")
            : references;
    }

    // The members are checked here rather than by the reader, whose message would name our types instead of them.
    private Rule[] ReadRules()
    {
        var json = File.ReadAllBytes(Path.Combine(root, RulesFileName));
        var rules = PackageJson.Parse(json, PackageJson.Default.RuleList, RulesFileName, WantedKindOf).Bundles
            ?? throw Lacks("it", "bundles");
        return [.. rules.Select((rule, i) => new Rule(
            PackageFiles.Checked(rule?.Name ?? throw Lacks($"its bundle {i + 1}", "name"), "bundle name"),
            rule.Paths ?? throw Lacks($"the bundle '{rule.Name}'", "paths"),
            rule.Tags ?? []))];

        static InvalidDataException Lacks(string where, string member) =>
            new($"{RulesFileName} is malformed: {where} has no \"{member}\".");
    }

    /// <summary>What each value of the rules is, for a line that tells of one of another kind.</summary>
    private static string? WantedKindOf(string path) => path switch
    {
        "$" => """an object, such as { "bundles": [{ "name": "boot", "tags": ["Boot"], "paths": ["Assets"] }] }""",
        "$.bundles" => """a list of bundles, such as [{ "name": "boot", "tags": ["Boot"], "paths": ["Assets"] }]""",
        "$.bundles[]" => """a bundle, such as { "name": "boot", "tags": ["Boot"], "paths": ["Assets"] }""",
        "$.bundles[].name" => "a text, such as \"boot\"",
        "$.bundles[].tags" => "a list of texts, such as [\"Boot\"]",
        "$.bundles[].paths" => "a list of texts, such as [\"Assets\"]",
        "$.bundles[].tags[]" or "$.bundles[].paths[]" => "a text",
        _ => null,
    };

    private Dictionary<string, Rule> ShareOut(Rule[] rules)
    {
        var names = new HashSet<string>();
        var rulesByPath = new Dictionary<string, Rule>();
        foreach (var rule in rules)
        {
            if (!names.Add(rule.Name))
                throw new InvalidDataException($"{RulesFileName} names the bundle '{rule.Name}' twice.");

            foreach (var path in rule.Paths)
            {
                if (path is null || !rulesByPath.TryAdd(path.TrimEnd('/'), rule))
                    throw new InvalidDataException($"{RulesFileName} has a null or repeated path '{path}'.");
            }
        }

        var unused = rulesByPath.Keys.ToHashSet();
        var owners = new Dictionary<string, Rule>();
        string? unowned = null;
        var everyVisibleFile = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, AssetsFolderName), "*", everyVisibleFile))
        {
            var location = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            for (var path = location; path != ""; path = path[..Math.Max(path.LastIndexOf('/'), 0)])
            {
                if (!rulesByPath.TryGetValue(path, out var rule))
                    continue;

                owners.TryAdd(location, rule);
                unused.Remove(path);
            }

            if (!owners.ContainsKey(location))
                unowned ??= location;
        }

        // A path that holds no file is told of first: it is often why the files that it was meant for are in no bundle.
        var empty = rules.SelectMany(rule => rule.Paths).Select(path => path!.TrimEnd('/')).FirstOrDefault(unused.Contains);
        if (empty is not null)
            throw new InvalidDataException(HoldsNoFile(empty));

        return unowned is null
            ? owners
            : throw new InvalidDataException($"'{unowned}' is in no bundle of {RulesFileName}.");
    }

    /// <summary>Paths are compared as they are written, with the locations of the files below the content folder.</summary>
    private static string HoldsNoFile(string path)
    {
        var line = $"The path '{path}' of {RulesFileName} holds no file: a path is a file or folder below the content folder,"
            + " such as \"Assets/Hotfix\"";
        return Path.IsPathRooted(path) || path.Split('/').Any(segment => segment is "." or "..")
            ? line + "; an absolute path, or one with a \".\" or \"..\" segment, is not one."
            : line + ".";
    }

    /// <summary>The rules as they are written; a member that is left out is null.</summary>
    internal sealed record RuleList(RuleJson?[]? Bundles = null);

    internal sealed record RuleJson(string? Name = null, string?[]? Paths = null, string[]? Tags = null);

    private sealed record Rule(string Name, string?[] Paths, string[] Tags);
}
