using System.Text.Json;

namespace Qel.Engine;

/// <summary>
/// Makes assets of files, wherever those are kept. Usable on any thread. The extension gives the kind:
/// <list type="bullet">
/// <item>.png, .jpg: a <see cref="Texture"/>, or the whole of it as a <see cref="Sprite"/> when that is asked for</item>
/// <item>.mp3: a <see cref="SoundClip"/>; .otf, .ttf: a <see cref="Font"/></item>
/// <item>.sprite: a <see cref="Sprite"/>,
/// <c>{ "image": "@a.png", "rect": [], "border": [], "pivot": [], "pixelsPerUnit": 100 }</c></item>
/// <item>.sprites: a <see cref="SpriteCollection"/>, <c>{ "path": "@a.png" or a sprite, ... }</c></item>
/// <item>.template: an <see cref="ObjectTemplate"/>, one object as <see cref="ObjectRecipe"/> describes it</item>
/// <item>.scene: a <see cref="SceneAsset"/>, <c>{ "objects": [] }</c></item>
/// <item>any other: a <see cref="TextAsset"/></item>
/// </list>
/// </summary>
public sealed class AssetReader
{
    private readonly Func<string, byte[]> _readFile;

    // Null marks a part that is still being read, which is how a circle of references shows.
    private readonly Dictionary<(string Path, Type Type), Asset?> _parts = [];

    private AssetReader(Func<string, byte[]> readFile) => _readFile = readFile;

    /// <summary>
    /// Reads the asset at a path with forward slashes, and the files that it refers to. <paramref name="wanted"/> only
    /// chooses between the forms that a file has: the asset may be of another type.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is not what its extension says.</exception>
    public static Asset Read(string path, Type wanted, Func<string, byte[]> readFile)
    {
        var reader = new AssetReader(readFile);
        var asset = reader.Make(path, wanted);
        asset.Parts = [.. reader._parts.Values.OfType<Asset>()];
        return asset;
    }

    /// <summary>The paths of the files that this one refers to directly.</summary>
    /// <exception cref="InvalidDataException">The file is not what its extension says.</exception>
    public static string[] References(string path, byte[] file)
    {
        if (!IsDescriptor(path))
            return [];

        return Explain(path, () =>
        {
            using var json = Descriptor.Parse(file);
            return Descriptor.References(json.RootElement, path).Distinct().ToArray();
        });
    }

    /// <summary>Whether the file is of a kind that can refer to others.</summary>
    public static bool IsDescriptor(string path) => Extension(path) is ".sprite" or ".sprites" or ".template" or ".scene";

    private static string Extension(string path) => Path.GetExtension(path).ToLowerInvariant();

    private static T Explain<T>(string path, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception exception) when (exception is InvalidDataException or JsonException or InvalidOperationException
            or KeyNotFoundException or FormatException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"{path}: {exception.Message}", exception);
        }
    }

    private Asset Make(string path, Type wanted)
    {
        var asset = Explain<Asset>(path, () => Extension(path) switch
        {
            ".png" or ".jpg" or ".jpeg" when wanted == typeof(Sprite) => new Sprite((Texture)ReadPart(path, typeof(Texture))),
            ".png" or ".jpg" or ".jpeg" => Texture.Decode(_readFile(path)),
            ".mp3" => SoundClip.Decode(_readFile(path)),
            ".otf" or ".ttf" => new Font(_readFile(path)),
            _ when IsDescriptor(path) => MakeDescribed(path),
            _ => new TextAsset(_readFile(path)),
        });
        asset.Name = Path.GetFileNameWithoutExtension(path);
        return asset;
    }

    private Asset MakeDescribed(string path)
    {
        using var document = Descriptor.Parse(_readFile(path));
        var (json, descriptor) = (document.RootElement, new Descriptor(path, ReadPart));
        switch (Extension(path))
        {
            case ".sprite":
                return descriptor.ReadSprite(json);
            case ".template":
                return new ObjectTemplate(new ObjectRecipe(json, descriptor));
            case ".scene":
                return new SceneAsset([.. Descriptor.Items(json, "objects").Select(item => new ObjectRecipe(item, descriptor))]);
            default:
                var sprites = new StringSpriteDictionary();
                foreach (var member in json.EnumerateObject())
                    sprites[member.Name] = descriptor.ReadSprite(member.Value);

                return new SpriteCollection(sprites);
        }
    }

    private Asset ReadPart(string path, Type type)
    {
        if (!_parts.TryAdd((path, type), null))
            return _parts[(path, type)] ?? throw new InvalidDataException($"{path} refers to itself.");

        var part = _parts[(path, type)] = Make(path, type);
        return type.IsInstanceOfType(part) ? part : throw new InvalidDataException($"{path} is no {type.Name}.");
    }
}
