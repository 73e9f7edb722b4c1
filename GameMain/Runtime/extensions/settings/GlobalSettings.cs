using System.Text.Json;

namespace GameMain;

/// <summary>The application's built-in settings resource.</summary>
public sealed record GlobalSettings(FrameworkSettings Framework, HotUpdateSettings HotUpdate)
{
    /// <exception cref="InvalidDataException">
    /// The text is not valid JSON, lacks a member or has one of another kind, or names the assemblies in a way that the
    /// launcher cannot work with. The message says which, and what it must be, in a developer's terms.
    /// </exception>
    public static GlobalSettings Parse(string json)
    {
        using var document = Document(json);
        var whole = new Part(Of(document.RootElement, "the file", "an object", JsonValueKind.Object), "");
        var framework = new Part(Member(whole, "framework", "an object", JsonValueKind.Object), "framework");
        var hotUpdate = new Part(Member(whole, "hotUpdate", "an object", JsonValueKind.Object), "hotUpdate");
        var settings = new GlobalSettings(
            new FrameworkSettings(
                Text(framework, "defaultPackage"), Text(framework, "versionFile"), Text(framework, "uiResourceFolder")),
            new HotUpdateSettings(
                Member(hotUpdate, "enable", "true or false", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                Texts(hotUpdate, "assemblies"),
                Texts(hotUpdate, "metadataAssemblies"),
                Text(hotUpdate, "mainAssembly"),
                Text(hotUpdate, "assetFolder"),
                Text(hotUpdate, "assetExtension")));
        return settings.HotUpdate.ProblemOfForm() is { } problem ? throw new InvalidDataException(problem) : settings;
    }

    /// <summary>The parser's own message is no help to a developer: the line of the slip is.</summary>
    private static JsonDocument Document(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"the file is not valid JSON: see line {exception.LineNumber + 1}.");
        }
    }

    private static string Text(Part part, string name) => Member(part, name, "a text", JsonValueKind.String).GetString()!;

    private static string[] Texts(Part part, string name)
    {
        var list = Member(part, name, "a list of texts", JsonValueKind.Array);
        var itemName = $"each item of {part.PathOf(name)}";
        return [.. list.EnumerateArray().Select(item => Of(item, itemName, "a text", JsonValueKind.String).GetString()!)];
    }

    private static JsonElement Member(Part part, string name, string kind, params JsonValueKind[] kinds) =>
        part.Json.TryGetProperty(name, out var member)
            ? Of(member, part.PathOf(name), kind, kinds)
            : throw new InvalidDataException($"{part.PathOf(name)} is missing, and must be {kind}.");

    private static JsonElement Of(JsonElement value, string shownName, string kind, params JsonValueKind[] kinds) =>
        kinds.Contains(value.ValueKind) ? value : throw new InvalidDataException($"{shownName} must be {kind}, not {KindOf(value)}.");

    private static string KindOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>An object of the settings, and the name by which a line calls its members.</summary>
    private readonly record struct Part(JsonElement Json, string Name)
    {
        public string PathOf(string member) => Name is "" ? member : $"{Name}.{member}";
    }
}

/// <summary>Where the framework finds things in the content.</summary>
public sealed record FrameworkSettings(string m_DefaultPkgName, string m_VersionFilePath, string m_UIResourceFolder);
