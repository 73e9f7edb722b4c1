using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Backend;

/// <summary>Writes JSON member by member; a serializer's reflection would slow the client's start.</summary>
internal static class JsonObjects
{
    public static byte[] Write(bool indented, Action<Utf8JsonWriter> writeMembers)
    {
        var buffer = new ArrayBufferWriter<byte>();

        // The relaxed encoder leaves the '+' of a PEM text readable. None of this is ever put into a web page.
        using var json = new Utf8JsonWriter(
            buffer, new() { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartObject();
        writeMembers(json);
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
