using System.Buffers;
using System.Text.Json;

namespace Qel.Engine;

/// <summary>Texts by key, kept as one JSON object in a file that is always whole. Changes last once saved.</summary>
public sealed class KeyValueFile
{
    private readonly Dictionary<string, string> _values = [];
    private readonly string _path;

    private KeyValueFile(string path) => _path = path;

    public static KeyValueFile Open(string path)
    {
        var file = new KeyValueFile(path);
        file.Reload();
        return file;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string? Get(string key) => _values.GetValueOrDefault(key);

    public void Set(string key, string value) => _values[key] = value;

    public bool Delete(string key) => _values.Remove(key);

    /// <summary>
    /// Replaces the values with the file's; a missing file has none. A damaged one is set aside with a warning, which
    /// leaves no values either and gives false.
    /// </summary>
    public bool Reload()
    {
        _values.Clear();
        if (!File.Exists(_path))
            return true;

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path));
            foreach (var member in document.RootElement.EnumerateObject())
                _values[member.Name] = member.Value.GetString() ?? "";

            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException || exception.IsFileError())
        {
            _values.Clear();
            EngineLog.Warning($"{_path} cannot be read ({exception.Message}) and {SetAside()}; starting on defaults.");
            return false;
        }
    }

    /// <summary>False, with an error in the console, when the file cannot be written. It then keeps its old content.</summary>
    public bool Save()
    {
        var json = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
                writer.WriteString(key, value);

            writer.WriteEndObject();
        }

        try
        {
            AtomicFile.Write(_path, json.WrittenSpan);
            return true;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            EngineLog.Error($"{_path} cannot be saved: {exception.Message}");
            return false;
        }
    }

    private string SetAside()
    {
        var aside = $"{_path}.damaged";
        for (var number = 2; File.Exists(aside); number++)
            aside = $"{_path}.damaged{number}";

        try
        {
            File.Move(_path, aside);
            return $"was set aside as {Path.GetFileName(aside)}";
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            return "cannot be set aside either";
        }
    }
}
