/*
 * Checks that pictures and sounds survive decoding and that damaged bytes end in
 * InvalidDataException. One seeded noise picture is the source of the PNG and JPEG bytes, which
 * the tests cut or patch at known offsets before they hand them to Texture.Decode; the MP3 alone
 * comes from disk. The last test goes through AssetReader, which puts the path before the message.
 */
using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Qel.Engine.Tests;

public class DecodingTests
{
    private static readonly Texture Picture = new(24, 16, Noise(24 * 16 * 4, seed: 1));

    [Fact]
    public void A_png_keeps_every_pixel()
    {
        var decoded = Texture.Decode(Picture.EncodePng());
        Assert.Equal((24, 16), (decoded.Width, decoded.Height));
        Assert.Equal(Picture.Pixels, decoded.Pixels);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    [InlineData("jpeg with a thumbnail")]
    public void An_image_that_is_cut_anywhere_is_refused(string kind)
    {
        // The thumbnail brings an end marker into the middle of the file, so finding one does not
        // prove the file whole.
        var file = kind switch { "png" => Picture.EncodePng(), "jpeg" => Jpeg(), _ => WithThumbnail(Jpeg()) };
        // The uncut file must decode, or the refusals below would prove nothing.
        Assert.Equal(24, Texture.Decode(file).Width);
        for (var length = 0; length < file.Length; length++)
            Assert.Throws<InvalidDataException>(() => Texture.Decode(file[..length]));
    }

    [Fact]
    public void A_jpeg_segment_that_claims_to_reach_past_the_file_is_refused()
    {
        var file = Jpeg();
        // Bytes 4 and 5 hold the first segment's length, high byte first: 0x7F makes it at least
        // 32512, more than this small picture takes.
        file[4] = 0x7F;
        Assert.Throws<InvalidDataException>(() => Texture.Decode(file));
    }

    [Fact]
    public void An_image_that_claims_a_huge_size_is_refused_unread()
    {
        var file = Picture.EncodePng();
        // The width follows 8 bytes of signature, 4 of chunk length and 4 of chunk name.
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), Texture.MaxSidePixels + 1);
        // The message shows that the size was refused, not the checksum that no longer fits.
        Assert.Contains("larger than", Assert.Throws<InvalidDataException>(() => Texture.Decode(file)).Message);
    }

    [Fact]
    public void An_mp3_gives_its_samples()
    {
        // A quarter of a second of a sine at half the full level; the encoder pads both ends.
        var clip = SoundClip.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets/files/tone.mp3")));
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.DurationSeconds, 0.25, 0.32);
        // Half of 32767 is about 16384; the range allows for the losses of MP3.
        Assert.InRange(clip.Samples.ToArray().Max(), 14000, 18000);
    }

    [Theory]
    [InlineData("a.png")]
    [InlineData("a.JPG")]
    [InlineData("a.mp3")]
    [InlineData("a.otf")]
    [InlineData("a.template")]
    public void Garbage_is_an_error_that_names_the_file(string path)
    {
        // A web page is what a server may send for a missing file; the bare ID3 is a tag that
        // breaks off at once.
        byte[][] files = [[], new byte[5000], "ID3"u8.ToArray(), "<html>Not found</html>"u8.ToArray(), Noise(200_000, seed: 3)];
        Assert.All(files, file => Assert.StartsWith(
            $"{path}: ", Assert.Throws<InvalidDataException>(() => AssetReader.Read(path, typeof(Asset), _ => file)).Message));
    }

    /// <summary>
    /// The seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// JPEG loses detail, so the tests look at the size and not at the pixels of what this returns.
    /// </summary>
    private static byte[] Jpeg()
    {
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(Picture.Pixels.ToArray(), 24, 16, ColorComponents.RedGreenBlueAlpha, file, 50);
        return file.ToArray();
    }

    // Cameras put a whole JPEG, end marker and all, into a segment ahead of the picture.
    private static byte[] WithThumbnail(byte[] jpeg) =>
        [0xFF, 0xD8, 0xFF, 0xE1, (byte)((jpeg.Length + 2) >> 8), (byte)(jpeg.Length + 2), .. jpeg, .. jpeg[2..]];
}
