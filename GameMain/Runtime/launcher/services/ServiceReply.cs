using System.Text.Json;
using Qel.Engine;

namespace GameMain;

/// <summary>Reads the services' replies, which are loose about types: any scalar counts by its text.</summary>
internal static class ServiceReply
{
    /// <summary>Room for hundreds of regions. What is accepted ends up in the preferences, which every start reads.</summary>
    public const int MaxBytes = 256 << 10;

    private const int MaxLoggedLength = 4096;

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

    /// <summary>
    /// A text from outside, a service's or an error that quotes one of its addresses, as the log shows it: whole, unless it
    /// would drown the log, and on one line, so that it can neither start a line of its own nor hide the rest of this one.
    /// The limit is on what is written, escapes included, since a text of line breaks grows sixfold; neither an escape nor a
    /// pair of surrogates is cut.
    /// </summary>
    public static string Excerpt(string body)
    {
        var length = EngineLog.PrintableStartLength(body, MaxLoggedLength);
        return length == body.Length ? EngineLog.Printable(body) : $"{EngineLog.Printable(body[..length])}...";
    }
}
