using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Qel.Packages;

/// <summary>The JSON of manifests and bundle rules. It is generated, because reflection would slow the client's start.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ManifestFile.Body))]
[JsonSerializable(typeof(ContentFolder.RuleList))]
internal sealed partial class PackageJson : JsonSerializerContext
{
    /// <param name="wantedKindOf">
    /// What a value should be, by its path with the indices left out (such as <c>$.bundles[].tags</c>), or null.
    /// </param>
    public static T Parse<T>(
        ReadOnlySpan<byte> json, JsonTypeInfo<T> type, string subject, Func<string, string?>? wantedKindOf = null)
    {
        try
        {
            var text = json.StartsWith("\uFEFF"u8) ? json[3..] : json;
            return JsonSerializer.Deserialize(text, type) ?? throw new JsonException("It is null.");
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{subject} is malformed{LineOf(exception)}: {ReasonOf(exception, wantedKindOf)}");
        }
    }

    // The reader counts lines from 0; people count them from 1.
    private static string LineOf(JsonException exception) => exception.LineNumber is { } line ? $" at line {line + 1}" : "";

    /// <summary>The reason alone, without the position that the reader appends, and without the names of our types.</summary>
    private static string ReasonOf(JsonException exception, Func<string, string?>? wantedKindOf)
    {
        // A value of the wrong kind, or a null where none may be: the serializer tells of it by the type that it was reading.
        // What the reader itself refuses comes as the reader's own exception inside.
        if (exception is { InnerException: not JsonException, Path: { } path })
        {
            var wanted = wantedKindOf?.Invoke(Index().Replace(path, "[]")) is { } kind ? $": it should be {kind}" : "";
            return $"{(path == "$" ? "the top value" : path)} is of the wrong kind{wanted}.";
        }

        var message = exception.Message;
        var end = message.IndexOf(" Path: ", StringComparison.Ordinal) is >= 0 and var pathStart
            ? pathStart
            : message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }

    [GeneratedRegex(@"\[[0-9]+\]")]
    private static partial Regex Index();
}
