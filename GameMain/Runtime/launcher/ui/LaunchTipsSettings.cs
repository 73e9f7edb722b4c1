using System.Text.Json;
using Qel.Engine;

namespace GameMain;

/// <summary>
/// The launch tips of every language: a built-in resource, <c>{ "tips": [{ "language": "English", "content": {} }] }</c>.
/// </summary>
public sealed record LaunchTipsSettings(TipsLanguage[] tips)
{
    /// <summary>Null, with one console error, when the resource is missing, damaged or without entries.</summary>
    public static LaunchTipsSettings? Load(string path)
    {
        var tips = BuiltinResources.Load<TextAsset>(path) is { } asset ? Parse(asset.Text) : [];
        if (tips.Length > 0)
            return new LaunchTipsSettings(tips);

        EngineLog.Error($"[{nameof(LaunchTipsSettings)}] There are no launch tips at '{path}'.");
        return null;
    }

    /// <summary>The first entry stands in for a language that has none.</summary>
    public LabelContent? GetCurLanguageTips(string curLanguage) =>
        (Array.Find(tips, tip => tip.language == curLanguage) ?? tips.FirstOrDefault())?.content;

    private static TipsLanguage[] Parse(string text)
    {
        try
        {
            using var json = JsonDocument.Parse(text);
            var entries = json.RootElement.GetProperty(nameof(tips)).EnumerateArray();
            return [.. entries.Select(tip => new TipsLanguage(tip.GetProperty("language").GetString() ?? "", new()))];
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return [];
        }
    }
}

/// <summary>The tips of one language, which goes by the name of its <see cref="SystemLanguage"/>.</summary>
public sealed record TipsLanguage(string language, LabelContent content);

/// <summary>The tips themselves. The launcher only hands them on.</summary>
public sealed class LabelContent;
