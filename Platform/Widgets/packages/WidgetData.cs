using System.Numerics;
using System.Text.Json;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>One JSON object of a package's descriptor. A member that is left out reads as null, or as nothing.</summary>
internal readonly struct WidgetData(UIPackage package, JsonElement json)
{
    /// <summary>Whether the exception is what reading a faulty descriptor ends in.</summary>
    public static bool IsFault(Exception exception) =>
        exception is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException;

    public static int[] Integers(JsonElement array) => [.. array.EnumerateArray().Select(item => item.GetInt32())];

    public string? Text(string name) => Member(name)?.GetString();

    public string RequiredText(string name) =>
        Text(name) is [_, ..] text ? text : throw new FormatException($"\"{name}\" is missing.");

    public float? Number(string name) => Member(name)?.GetSingle();

    public bool? Flag(string name) => Member(name)?.GetBoolean();

    public Color? Color(string name) => Text(name) is { } text ? Engine.Color.Parse(text) : null;

    public Vector2? Vector(string name) => Numbers(name, 2) is { } numbers ? new Vector2(numbers) : null;

    public float[]? Numbers(string name, params ReadOnlySpan<int> counts)
    {
        if (Member(name) is not { } array)
            return null;

        return counts.Contains(array.GetArrayLength())
            ? [.. array.EnumerateArray().Select(item => item.GetSingle())]
            : throw new FormatException($"\"{name}\" cannot be {array}.");
    }

    /// <summary>The item that the member names: one of the same package by its name, or any by its address.</summary>
    public PackageItem? Item(string name) =>
        Text(name) is { } reference
            ? package.ItemNamed(reference) ?? UIPackage.FindItem(reference)
                ?? throw new KeyNotFoundException($"There is no item '{reference}'.")
            : null;

    public IEnumerable<string> Texts(string name) => Elements(name).Select(item => item.GetString() ?? "");

    public IEnumerable<WidgetData> Items(string name)
    {
        var owner = package;
        return Elements(name).Select(item => new WidgetData(owner, item));
    }

    public IEnumerable<JsonProperty> Members() => json.EnumerateObject();

    public IEnumerable<JsonProperty> Members(string name) => Member(name) is { } member ? member.EnumerateObject() : [];

    private IEnumerable<JsonElement> Elements(string name) => Member(name) is { } array ? array.EnumerateArray() : [];

    private JsonElement? Member(string name) => json.TryGetProperty(name, out var member) ? member : null;
}
