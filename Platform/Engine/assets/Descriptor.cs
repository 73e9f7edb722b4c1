/*
 * Turns the JSON of one descriptor file into typed values for sprites, components and transforms.
 * Get and ObjectRecipe go through Source, which asks Convert for the engine's own types and
 * deserializes the rest as plain data. References are resolved against this file's path and handed
 * to readPart, so nested files load while this one is being read. Conversion runs while the
 * JsonDocument is open, but the functions that Source returns are called after it is disposed.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qel.Engine;

/// <summary>
/// Reads the values of one JSON asset file. A text that begins with "@" names another file, relative to this one.
/// </summary>
internal sealed class Descriptor(string path, Func<string, Type, Asset> readPart)
{
    private const char ReferenceMark = '@';

    private static readonly JsonSerializerOptions PlainData = new(JsonSerializerOptions.Web)
    {
        Converters = { new JsonStringEnumConverter() },
    };

    public static JsonDocument Parse(byte[] file) =>
        JsonDocument.Parse(new MemoryStream(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });

    /// <summary>
    /// A missing list counts as empty; a member that is present but no array throws.
    /// </summary>
    public static IEnumerable<JsonElement> Items(JsonElement json, string name) =>
        json.TryGetProperty(name, out var array) ? array.EnumerateArray() : [];

    /// <summary>
    /// Walks the whole tree lazily, so the result must be enumerated before the document is
    /// disposed. Any text that begins with the mark counts, whatever member holds it, and repeats
    /// are kept.
    /// </summary>
    public static IEnumerable<string> References(JsonElement json, string path) => json.ValueKind switch
    {
        JsonValueKind.Object => json.EnumerateObject().SelectMany(member => References(member.Value, path)),
        JsonValueKind.Array => json.EnumerateArray().SelectMany(item => References(item, path)),
        JsonValueKind.String when json.GetString() is [ReferenceMark, ..] reference => [Resolve(reference, path)],
        _ => [],
    };

    /// <summary>
    /// Only a missing member gives the fallback: an explicit null is converted like any value, and
    /// for a number it throws.
    /// </summary>
    public T Get<T>(JsonElement json, string name, T fallback) =>
        json.TryGetProperty(name, out var value) ? (T)Source(value, typeof(T))()! : fallback;

    /// <summary>
    /// A sprite is a reference, or <c>{ "image": "@a.png", "rect": [x, y, w, h], "border": [l, t, r, b], ... }</c>.
    /// </summary>
    public Sprite ReadSprite(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return (Sprite)ReadReference(json, typeof(Sprite));

        // Supplies the defaults: with a 64 x 32 texture, a missing "rect" becomes (0, 0, 64, 32).
        var whole = new Sprite((Texture)ReadReference(json.GetProperty("image"), typeof(Texture)));
        return new Sprite(whole.Texture)
        {
            Rect = Get(json, "rect", whole.Rect),
            Border = Get(json, "border", whole.Border),
            Pivot = Get(json, "pivot", whole.Pivot),
            PixelsPerUnit = Get(json, "pixelsPerUnit", whole.PixelsPerUnit),
        };
    }

    /// <summary>Checks a value now, and gives it as often as it is needed. Lists and records are made anew each time.</summary>
    public Func<object?> Source(JsonElement json, Type type)
    {
        // Every call returns this same object, so objects built from one recipe share their
        // sprites and curves.
        if (Convert(json, type) is { } shared)
            return () => shared;

        // The clone outlives the document. The first deserialization is only a check, so that bad
        // data fails while the file is read and not when an object is built.
        var kept = json.Clone();
        kept.Deserialize(type, PlainData);
        return () => kept.Deserialize(type, PlainData);
    }

    /// <summary>Null for a type that is not one of the engine's own values.</summary>
    private object? Convert(JsonElement json, Type type)
    {
        if (type == typeof(string))
            return json.GetString() ?? throw new InvalidDataException("A text must not be null.");
        if (type == typeof(bool))
            return json.GetBoolean();
        if (type == typeof(int))
            return json.GetInt32();
        if (type == typeof(float))
            return json.GetSingle();
        if (type == typeof(Color))
            return Color.Parse(json.GetString()!);
        if (type == typeof(Vector2))
            return new Vector2(Numbers(json, 2));
        if (type == typeof(Vector3))
            return new Vector3(Numbers(json, 3));
        if (type == typeof(Rect) && Numbers(json, 4) is var rect)
            return new Rect(rect[0], rect[1], rect[2], rect[3]);
        if (type == typeof(Border) && Numbers(json, 4) is var border)
            return new Border(border[0], border[1], border[2], border[3]);
        if (type == typeof(Curve))
            return Curve.Read(json);
        // Must precede the general asset case, because a sprite may also be written inline.
        if (type == typeof(Sprite))
            return ReadSprite(json);
        if (type.IsSubclassOf(typeof(Asset)))
            return ReadReference(json, type);

        return type.IsEnum ? Enum.Parse(type, json.GetString()!) : null;
    }

    private Asset ReadReference(JsonElement json, Type type) =>
        json.GetString() is [ReferenceMark, ..] reference
            ? readPart(Resolve(reference, path), type)
            : throw new InvalidDataException($"{json} is no reference to a file: it must begin with {ReferenceMark}.");

    private static float[] Numbers(JsonElement json, int count) =>
        json.GetArrayLength() == count
            ? [.. json.EnumerateArray().Select(item => item.GetSingle())]
            : throw new InvalidDataException($"{json} must be {count} numbers.");

    /// <summary>
    /// From "ui/menus/a.sprite", "@../b.png" drops "menus" and gives "ui/b.png".
    /// </summary>
    private static string Resolve(string reference, string path)
    {
        var steps = path.Split('/')[..^1].ToList();
        foreach (var step in reference[1..].Split('/', '\\'))
        {
            // With no folder left to drop, ".." falls through to the next branch and throws, as do
            // empty steps, "." and anything with a colon.
            if (step == ".." && steps.Count > 0)
                steps.RemoveAt(steps.Count - 1);
            else if (step is "" or "." or ".." || step.Contains(':'))
                throw new InvalidDataException($"The reference {reference} leads out of the content.");
            else
                steps.Add(step);
        }

        return string.Join('/', steps);
    }
}
