using StbImageSharp;

namespace Qel.Engine;

/// <summary>A picture that never changes: rows of red, green, blue and alpha bytes, from the top.</summary>
public sealed class Texture : Asset
{
    /// <summary>A file of a few bytes can claim any size; beyond this one it is refused unread.</summary>
    public const int MaxSidePixels = 8192;

    private readonly byte[] _pixels;

    public Texture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != 4L * width * height)
            throw new ArgumentException($"{pixels.Length} bytes are no picture of {width} x {height}.", nameof(pixels));

        (Width, Height, _pixels) = (width, height, pixels);
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Reads a PNG or JPEG file.</summary>
    /// <exception cref="InvalidDataException">The bytes are no whole image.</exception>
    public static Texture Decode(byte[] file)
    {
        if (file is not ([0x89, (byte)'P', (byte)'N', (byte)'G', ..] or [0xFF, 0xD8, ..]))
            throw new InvalidDataException("The data is not a whole PNG or JPEG image.");

        try
        {
            if (ImageInfo.FromStream(new WholeFile(file)) is { Width: > MaxSidePixels } or { Height: > MaxSidePixels })
                throw new InvalidDataException($"The image is larger than {MaxSidePixels} pixels a side.");

            var image = ImageResult.FromStream(new WholeFile(file), ColorComponents.RedGreenBlueAlpha);
            return new Texture(image.Width, image.Height, image.Data);
        }
        catch (Exception exception) when (exception is not InvalidDataException)
        {
            throw new InvalidDataException($"The image cannot be decoded: {exception.Message}", exception);
        }
    }

    public byte[] EncodePng()
    {
        using var file = new MemoryStream();
        var writer = new StbImageWriteSharp.ImageWriter();
        writer.WritePng(_pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    /// <summary>
    /// Refuses to be read past its end. Left to itself the decoder makes up zeros there: it fills a JPEG that was cut short
    /// with grey, and searches for ever behind a segment that claims to be longer than the file.
    /// </summary>
    private sealed class WholeFile(byte[] file) : MemoryStream(file)
    {
        public override int ReadByte() =>
            Position < Length ? base.ReadByte() : throw new InvalidDataException("The image is cut short.");
    }
}
