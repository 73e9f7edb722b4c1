/*
 * Delivers a bundle's plain bytes straight from its scrambled file, so that BundleFile can split
 * them into assets without first loading the stored file whole.
 */
namespace Qel.Packages;

/// <summary>Reads a bundle file and unscrambles each buffer as it is delivered.</summary>
public sealed class BundleStream(string path) : Stream
{
    private const int ReadBufferBytes = 1024;

    private readonly FileStream _file = new(path, FileMode.Open, FileAccess.Read, FileShare.Read, ReadBufferBytes);

    public override bool CanRead => _file.CanRead;

    public override bool CanSeek => _file.CanSeek;

    public override bool CanWrite => false;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => _file.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var count = _file.Read(buffer);
        // Only the bytes just read are unscrambled: a read may return fewer than were asked for,
        // and XOR would garble what the caller has in the rest of the buffer.
        BundleXorCipher.Apply(buffer[..count], BundleXorCipher.Key);
        return count;
    }

    /// <summary>
    /// Offsets need no translation: scrambling keeps the length and applies the same key byte at
    /// every position, so reading may resume anywhere.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin) => _file.Seek(offset, origin);

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _file.Dispose();

        base.Dispose(disposing);
    }
}
