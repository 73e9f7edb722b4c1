namespace Qel.Engine;

/// <summary>An OpenType or TrueType file. The screen draws its glyphs at whatever size is asked for.</summary>
public sealed class Font : Asset
{
    /// <summary>The built-in resource that labels without a font of their own use.</summary>
    public const string BuiltinPath = "Fonts/Builtin";

    /// <exception cref="InvalidDataException">The bytes are no font.</exception>
    public Font(byte[] file) =>
        File = file is [0, 1, 0, 0, ..] || file.AsSpan().StartsWith("OTTO"u8)
            ? file
            : throw new InvalidDataException("The data is not an OpenType or TrueType font.");

    /// <summary>Null in an application that ships none.</summary>
    public static Font? Builtin => BuiltinResources.Load<Font>(BuiltinPath);

    public byte[] File { get; }
}
