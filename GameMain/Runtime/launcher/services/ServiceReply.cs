using System.Text.Json;

namespace GameMain;

/// <summary>Reads the services' replies, which are loose about types: any scalar counts by its text.</summary>
internal static class ServiceReply
{
    /// <summary>Room for hundreds of regions. What is accepted ends up in the preferences, which every start reads.</summary>
    public const int MaxBytes = 256 << 10;

    /// <summary>Undefined when <paramref name="json"/> is no object or lacks the member. A member that is null counts as absent.</summary>
    public static JsonElement Member(this JsonElement json, string key) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out var member)
        && member.ValueKind != JsonValueKind.Null
            ? member
            : default;

    /// <summary>Null for anything but a text, a number or a boolean.</summary>
    public static string? ScalarText(this JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => json.GetString(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => null,
    };

    /// <summary>Whether reading a reply has failed on its text: bad JSON, or half a surrogate pair in a string.</summary>
    public static bool IsParseError(this Exception exception) =>
        exception is JsonException or InvalidOperationException or ArgumentException;
}
