using System.Text;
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

    /// <summary>The rules and the descriptors are text that people write; far more is a file that is not one.</summary>
    private const int MaxRulesBytes = 1 << 20;
    private const int MaxDescriptorBytes = 16 << 20;

    /// <summary>Large enough that a read is worth its call, small enough that a file of any size costs no more memory.</summary>
    internal const int PieceBytes = 1 << 20;

    /// <summary>Full, so that every line names a file as a full path, and as the system takes the path.</summary>
    private readonly string _root = FilePaths.FullPath(root);

    /// <summary>
    /// The files that are never to be bundled, by what they are, with the path of each: a content file that is one of them, by
    /// whatever path, is refused when it is opened, so that a link made after any earlier check is caught too.
    /// </summary>
    public IReadOnlyDictionary<FileIdentity, string> Forbidden { get; init; } = new Dictionary<FileIdentity, string>();

    /// <summary>
    /// Secrets that no content file may hold, by their text, with the path of the file that keeps each: a copy of one, in a
    /// file of settings say, would be bundled for anybody to read.
    /// </summary>
    public IReadOnlyDictionary<string, string> ForbiddenTexts { get; init; } = new Dictionary<string, string>();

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

        // A client refuses the whole manifest for one bundle over the limit.
        static BundleInfo Plan(string name, string[] tags, BundledAsset[] assets)
        {
            var size = assets.Sum(asset => (long)asset.Size);
            return size <= BundleInfo.MaxSize
                ? new(name, size, new string('0', 64), 0, tags, assets)
                : throw new InvalidDataException(
                    $"The bundle '{name}' would hold {size} bytes, more than the {BundleInfo.MaxSize} that a bundle may: share"
                    + $" its paths out into more bundles in {RulesFileName}.");
        }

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

    /// <summary>A file whole, as the editor reads it.</summary>
    public byte[] Read(string location)
    {
        using var file = Open(location);
        return file.ReadAll((int)BundleInfo.MaxSize);
    }

    /// <summary>
    /// The bytes of the assets, one after another, a piece at a time, each file read through the handle that it was judged by.
    /// A piece is good until the next one is asked for, and its taker may change it.
    /// </summary>
    /// <exception cref="IOException">A file is not of the size that the plan says: it changed since.</exception>
    /// <exception cref="InvalidDataException">A file is one of <see cref="Forbidden"/>, or holds a private key.</exception>
    internal IEnumerable<Memory<byte>> ReadInPieces(IEnumerable<BundledAsset> assets)
    {
        // The end of the piece before is kept in front of each, where an armour or a secret split across two reads is whole
        // again.
        var secrets = ForbiddenTexts.Select(secret => (Text: Encoding.UTF8.GetBytes(secret.Key), File: secret.Value)).ToArray();
        var reach = secrets.Select(secret => secret.Text.Length).Append(PrivateKeyArmour.MaxBytes).Max();
        var buffer = new byte[reach + PieceBytes];
        foreach (var asset in assets)
        {
            using var file = Open(asset.Location);
            var (offset, kept) = (0L, 0);
            while (true)
            {
                // One byte more than is left, to tell a file that has grown.
                var wanted = (int)Math.Min(PieceBytes, asset.Size - offset + 1);
                var read = RandomAccess.Read(file.Handle, buffer.AsSpan(reach, wanted), offset);
                if (read == 0 && offset == asset.Size)
                    break;
                if (read == 0 || offset + read > asset.Size)
                    throw new IOException($"'{asset.Location}' changed while it was being packed.");

                var searched = buffer.AsSpan((reach - kept)..(reach + read));
                if (PrivateKeyArmour.IsIn(searched))
                {
                    throw new InvalidDataException(
                        $"'{file.Path}' holds a private key, and would be bundled for anybody to read: take it out of the"
                        + " content.");
                }

                foreach (var (text, secretFile) in secrets)
                {
                    if (searched.IndexOf(text) >= 0)
                    {
                        throw new InvalidDataException(
                            $"'{file.Path}' holds the secret that '{secretFile}' keeps, and would be bundled for anybody to read:"
                            + " take it out of the content.");
                    }
                }

                kept = Math.Min(reach, searched.Length);
                searched[^kept..].CopyTo(buffer.AsSpan(reach - kept));
                offset += read;
                yield return buffer.AsMemory(reach, read);
            }
        }
    }

    /// <summary>Opens a content file to be read: a regular file, and none of <see cref="Forbidden"/>.</summary>
    private RegularFile Open(string location)
    {
        var path = Path.Combine(_root, location);
        var file = RegularFile.Open(path);
        if (file.Identity is not { } identity || !Forbidden.TryGetValue(identity, out var secret))
            return file;

        file.Dispose();
        var howReached = new FileInfo(path).LinkTarget is null ? "is a hard link to" : "leads to";
        throw new InvalidDataException(
            $"'{path}' {howReached} the secret '{secret}', and would be bundled for anybody to read: take it out of the"
            + " content.");
    }

    private int SizeOf(string location)
    {
        using var file = Open(location);
        var size = file.Length;
        return size <= BundleInfo.MaxSize
            ? (int)size
            : throw new InvalidDataException($"'{location}' is too large for a bundle.");
    }

    private string[] ReferencesOf(string location, Dictionary<string, Rule> owners)
    {
        var references = AssetReader.IsDescriptor(location) ? AssetReader.References(location, ReadDescriptor(location)) : [];
        return references.FirstOrDefault(reference => !owners.ContainsKey(reference)) is { } missing
            ? throw new InvalidDataException($"'{location}' refers to '{missing}', which is not in the content folder.")
            : references;
    }

    private byte[] ReadDescriptor(string location)
    {
        using var file = Open(location);
        return file.ReadAll(MaxDescriptorBytes);
    }

    // The members are checked here rather than by the reader, whose message would name our types instead of them.
    private Rule[] ReadRules()
    {
        var json = RegularFile.ReadSmall(Path.Combine(_root, RulesFileName), MaxRulesBytes);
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
        foreach (var file in Directory.EnumerateFiles(Path.Combine(_root, AssetsFolderName), "*", everyVisibleFile))
        {
            var location = Path.GetRelativePath(_root, file).Replace(Path.DirectorySeparatorChar, '/');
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

    /// <summary>Paths are compared as they are written, with the locations of the files below the content's Assets.</summary>
    private static string HoldsNoFile(string path)
    {
        var line = $"The path '{path}' of {RulesFileName} holds no file: a path is a file or folder of the content's"
            + $" {AssetsFolderName} folder, where all that is bundled lies, written from the content folder, such as"
            + " \"Assets/Hotfix\"";
        return Path.IsPathRooted(path) || path.Split('/').Any(segment => segment is "." or "..")
            ? line + "; an absolute path, or one with a \".\" or \"..\" segment, is not one."
            : line + ".";
    }

    /// <summary>The rules as they are written; a member that is left out is null.</summary>
    internal sealed record RuleList(RuleJson?[]? Bundles = null);

    internal sealed record RuleJson(string? Name = null, string?[]? Paths = null, string[]? Tags = null);

    private sealed record Rule(string Name, string?[] Paths, string[] Tags);
}
