using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
    public static T Parse<T>(ReadOnlySpan<byte> json, JsonTypeInfo<T> type, string subject)
    {
        try
        {
            var text = json.StartsWith("\uFEFF"u8) ? json[3..] : json;
            return JsonSerializer.Deserialize(text, type) ?? throw new JsonException("It is null.");
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{subject} is malformed: {exception.Message}");
        }
    }
}
