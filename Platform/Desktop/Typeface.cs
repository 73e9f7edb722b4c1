using System.Buffers.Binary;
using FontStashSharp;
using Xna = Microsoft.Xna.Framework;

namespace Qel.Desktop;

/// <summary>A font file with the glyphs that have been drawn from it so far.</summary>
internal sealed class Typeface : IDisposable
{
    // Capitals and ideographs both have their visual middle about this far above the baseline.
    private const float MiddleEms = 0.37f;

    // Every window size adds glyphs of a new size, so dragging the window's edge would fill atlases without end.
    private const int MaxAtlases = 4;

    private readonly FontSystem _glyphs = new(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
    private readonly float _ascentEms;
    private readonly float _lineEms;
    private int _atlasesInUse = int.MaxValue;

    public Typeface(byte[] file)
    {
        _glyphs.AddFont(file);

        // The glyph library sizes a font by its line, from ascent to descent; the engine, by its em.
        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(Table(file, "head"u8)[18..]);
        var metrics = Table(file, "hhea"u8);
        _ascentEms = BinaryPrimitives.ReadInt16BigEndian(metrics[4..]) / unitsPerEm;
        _lineEms = _ascentEms - BinaryPrimitives.ReadInt16BigEndian(metrics[6..]) / unitsPerEm;
    }

    /// <summary>Ask once before each picture. What the first picture needed is not counted against the typeface.</summary>
    public bool IsOvergrown =>
        _glyphs.Atlases.Count - (_atlasesInUse = Math.Min(_atlasesInUse, _glyphs.Atlases.Count)) > MaxAtlases;

    public float Measure(string line, int pixelSize) => _glyphs.GetFont(pixelSize * _lineEms).MeasureString(line).X;

    public void Draw(QuadBatch quads, string line, int pixelSize)
    {
        var top = MathF.Round((MiddleEms - _ascentEms) * pixelSize);
        _glyphs.GetFont(pixelSize * _lineEms).DrawText(quads, line, new Xna.Vector2(0, top), Xna.Color.White);
    }

    public void Dispose() => _glyphs.Dispose();

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, ReadOnlySpan<byte> tag)
    {
        const int HeaderBytes = 12, RecordBytes = 16;
        for (var index = 0; index < BinaryPrimitives.ReadUInt16BigEndian(file[4..]); index++)
        {
            var record = file[(HeaderBytes + index * RecordBytes)..];
            if (record.StartsWith(tag))
                return file[BinaryPrimitives.ReadInt32BigEndian(record[8..])..];
        }

        throw new InvalidDataException("The font lacks its metrics.");
    }
}
