using System.Text.Json;
using Qel.Framework;

namespace GameMain;

/// <summary>Reads text dictionaries that are a JSON array of objects with the members "Key" and "Value".</summary>
public class JsonLocalizationHelper : DefaultLocalizationHelper
{
    public override bool ParseData(LocalizationComponent localization, string rawString, object? userData)
    {
        try
        {
            var entries = JsonSerializer.Deserialize<List<LanguageKeyValue>>(rawString)
                ?? throw new JsonException("The dictionary is no array.");
            return entries.TrueForAll(entry => Add(localization, entry.Key, entry.Value));
        }
        catch (Exception exception)
        {
            return Refuse(exception);
        }
    }

    /// <summary>One entry of a dictionary.</summary>
    public readonly record struct LanguageKeyValue(string? Key, string? Value);
}
