using System.Text;
using System.Text.Json;
using Qel.Engine;

namespace Backend;

/// <summary>
/// The file from which the client reads the content's version at the hand-over. Content without it, or with one that the client
/// cannot read, stops every client there, so it is never published.
/// </summary>
public static class ClientVersionFile
{
    /// <summary>The client's <c>versionFile</c> setting, which the backend cannot read: a test keeps the two alike.</summary>
    public const string Location = "Assets/Version.json";

    /// <summary>Far more than a version file holds, and little enough to read whole.</summary>
    private const int LimitBytes = 64 << 10;

    private const string Example = """{ "resourceVersion": "1.0.0", "buildId": 1 }""";

    /// <summary>Of a content folder that is there: the publisher checks that first.</summary>
    /// <exception cref="InvalidDataException">The content holds no such file, or one that the client cannot read.</exception>
    public static void Check(string contentFolder)
    {
        var path = Path.GetFullPath(Path.Combine(contentFolder, Location));
        var problem = File.Exists(path) ? ProblemOf(path)
            : Directory.Exists(path) ? "is a folder, not a file"
            : "is missing";
        if (problem is not null)
            throw Refusal($"'{path}' {problem}");
    }

    private static InvalidDataException Refusal(string line) =>
        new($"{line}; the client reads its version from one such as {Example}.");

    private static string? ProblemOf(string path)
    {
        byte[] file;
        try
        {
            file = RegularFile.ReadSmall(path, LimitBytes);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            // The line names the file itself.
            throw Refusal(exception.Message.TrimEnd('.'));
        }

        return ProblemOf(file);
    }

    // Read as the client reads it: as UTF-8 text without a byte order mark, by the parser's defaults.
    private static string? ProblemOf(byte[] file)
    {
        try
        {
            using var json = JsonDocument.Parse(Encoding.UTF8.GetString(file).TrimStart('\uFEFF'));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "is not a JSON object";
            if (!root.TryGetProperty("resourceVersion", out var version) || version.ValueKind != JsonValueKind.String)
                return "has no text \"resourceVersion\"";

            // A lone half of a surrogate pair is no text: the client's reader throws at it.
            if (TextOf(version) is not { } text)
                return "has a lone surrogate, which is no character, in \"resourceVersion\"";

            // The client writes the text into its log, where a line break would forge a line.
            if (text.Any(char.IsControl))
                return "has a control character, such as a line break, in \"resourceVersion\"";

            var hasBuildId = root.TryGetProperty("buildId", out var buildId) && buildId.ValueKind == JsonValueKind.Number;
            if (!hasBuildId || !buildId.TryGetInt32(out _))
                return "has no \"buildId\" that is a whole number of 32 bits";

            return null;
        }
        catch (JsonException exception)
        {
            return $"is not JSON (see line {exception.LineNumber + 1})";
        }
    }

    private static string? TextOf(JsonElement text)
    {
        try
        {
            return text.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
