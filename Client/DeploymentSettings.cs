using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using GameMain;
using Qel.Engine;
using Qel.Packages;
using QelLibs;

namespace Client;

/// <summary>The settings file: flat JSON that says where the services are and whose content to trust.</summary>
internal static class DeploymentSettings
{
    private const string RegionsName = "REGIONS";
    private const int MaxFileBytes = 1 << 20;

    /// <summary>Ends each line about a file that is not in the form of the settings, and says what that is.</summary>
    private const string Form = " A settings file is flat JSON of the fields that the README lists: texts, and REGIONS a list.";

    /// <summary>Whether the version service runs on this machine, and so is within reach without any network.</summary>
    public static bool AreLocal => Uri.TryCreate(QelConst.RECORD_URL, UriKind.Absolute, out var address) && address.IsLoopback;

    /// <param name="path">A full path, for the lines that name it.</param>
    /// <param name="playMode">The modes that download need the key that the content is signed with.</param>
    public static void ApplyFile(string path, PlayMode playMode)
    {
        try
        {
            if (Directory.Exists(path))
                throw new InvalidDataException("it is a folder.");

            var text = ReadText(path);
            if (string.IsNullOrWhiteSpace(text))
                throw new InvalidDataException("it is empty.");

            Apply(text);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new UsageException($"The settings file {path} cannot be used: there is no such file.");
        }
        catch (JsonException exception)
        {
            // The parser's own message quotes the text, which may be a secret.
            throw new UsageException($"The settings file {path} is not valid JSON: see line {exception.LineNumber + 1}.");
        }
        catch (Exception exception) when (exception is InvalidDataException || exception.IsFileError())
        {
            throw new UsageException($"The settings file {path} cannot be used: {exception.Message}");
        }

        // Without it every download would be refused, at a dialog after the launch, whatever the deployment serves.
        if (playMode is PlayMode.Host or PlayMode.Web && Define.CONTENT_PUBLIC_KEY == "")
        {
            throw new UsageException($"The settings file {path} gives no {nameof(Define.CONTENT_PUBLIC_KEY)}, and without it"
                + " the host and web modes accept nothing that they download: set it to the text of the deployment's"
                + " content.key.pub, which serve --write-settings writes.");
        }
    }

    /// <summary>A field that is left out keeps its built-in value.</summary>
    public static void Apply(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"it is not a JSON object.{Form}");

        foreach (var field in document.RootElement.EnumerateObject())
        {
            // The name is judged before the value: a file of another kind is then told by its first name.
            if (field.Name == RegionsName)
                IpServerConfigInitializer.PackagedRegions = RegionList(field.Value);
            else if (Setter(field.Name) is not { } set)
                throw new InvalidDataException($"there is no setting {field.Name}.{Form}");
            else if (field.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{field.Name} is not a text.{Form}");
            else
                set(field.Value.GetString()!);
        }
    }

    /// <summary>What takes the text of the field of this name; null when there is no such field.</summary>
    private static Action<string>? Setter(string name) => name switch
    {
        nameof(CoreConst.CLIENT_SECRET) => value => CoreConst.CLIENT_SECRET = value,
        nameof(IpServerConfigInitializer.IP_LOCATION_URL) => value => IpServerConfigInitializer.IP_LOCATION_URL = value,
        nameof(Define.CONTENT_PUBLIC_KEY) => value => Define.CONTENT_PUBLIC_KEY = PublicKey(value),
        _ => typeof(QelConst).GetField(name, BindingFlags.Public | BindingFlags.Static) is { IsInitOnly: false } field
            ? value => field.SetValue(null, value)
            : null,
    };

    /// <summary>An empty list would take the place of the built-in one, and leave the launcher no region to choose.</summary>
    private static string RegionList(JsonElement value) => value switch
    {
        { ValueKind: not JsonValueKind.Array } => throw new InvalidDataException($"{RegionsName} is not a list.{Form}"),
        _ when value.GetArrayLength() == 0 => throw new InvalidDataException(
            $"{RegionsName} is empty: leave it out to keep the built-in list, or list at least one region."),
        _ => value.GetRawText(),
    };

    private static string PublicKey(string pem) =>
        pem == "" || (PemEncoding.TryFind(pem, out var fields) && pem[fields.Label] == "PUBLIC KEY")
            ? pem
            : throw new InvalidDataException("CONTENT_PUBLIC_KEY is not a public key in PEM form.");

    /// <summary>
    /// As a text file is read, with the encoding that its byte order mark names, and never past the bound: a device that never
    /// ends is too large. A named pipe is read as a file, as the shell's process substitution hands one over.
    /// </summary>
    private static string ReadText(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var bytes = new byte[MaxFileBytes + 1];
        var count = 0;
        for (int read; count < bytes.Length && (read = file.Read(bytes, count, bytes.Length - count)) > 0;)
            count += read;

        if (count > MaxFileBytes)
            throw new InvalidDataException("it is too large.");

        using var reader = new StreamReader(new MemoryStream(bytes, 0, count), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
