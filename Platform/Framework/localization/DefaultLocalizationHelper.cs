using Qel.Engine;

namespace Qel.Framework;

/// <summary>Turns a dictionary asset into raw strings. Parsing stops at the first bad entry; earlier ones stay added.</summary>
public class DefaultLocalizationHelper
{
    /// <summary>An asset whose name ends in ".bytes" has the binary form, any other the text form.</summary>
    public bool ReadData(LocalizationComponent localization, string assetName, TextAsset asset, object? userData) =>
        assetName.EndsWith(".bytes", StringComparison.Ordinal)
            ? ParseData(localization, asset.Bytes, userData)
            : ParseData(localization, asset.Text, userData);

    /// <summary>The text form: on each line a key, a tab and the value.</summary>
    public virtual bool ParseData(LocalizationComponent localization, string rawString, object? userData) =>
        rawString.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('\t', 2))
            .All(cells => cells is [var key, var value] ? Add(localization, key, value) : Refuse($"No tab in '{cells[0]}'."));

    /// <summary>The binary form: keys and values in turn, each as <see cref="BinaryWriter"/> writes a string.</summary>
    public virtual bool ParseData(LocalizationComponent localization, byte[] rawBytes, object? userData)
    {
        using var reader = new BinaryReader(new MemoryStream(rawBytes));
        try
        {
            while (reader.BaseStream.Position < rawBytes.Length)
            {
                if (!Add(localization, reader.ReadString(), reader.ReadString()))
                    return false;
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or FormatException)
        {
            return Refuse(exception);
        }
    }

    /// <summary>Adds one entry, or warns and answers false.</summary>
    protected static bool Add(LocalizationComponent localization, string? key, string? value)
    {
        if (localization.AddRawString(key, value))
            return true;

        Log.Warning($"Can not add raw string with key '{key}' which may be invalid or duplicate.");
        return false;
    }

    /// <summary>Warns of malformed data and answers false.</summary>
    protected static bool Refuse(object reason)
    {
        Log.Warning($"Can not parse dictionary data with exception '{reason}'.");
        return false;
    }
}
