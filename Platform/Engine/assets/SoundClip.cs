using NLayer;

namespace Qel.Engine;

/// <summary>A decoded sound: 16-bit samples, with the channels interleaved.</summary>
public sealed class SoundClip(short[] samples, int sampleRate, int channels) : Asset
{
    public ReadOnlySpan<short> Samples => samples;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public double DurationSeconds => (double)samples.Length / Channels / SampleRate;

    /// <summary>Reads an MP3 file.</summary>
    /// <exception cref="InvalidDataException">The bytes hold no sound.</exception>
    public static SoundClip Decode(byte[] file)
    {
        // The decoder skips whatever it cannot read, and in enough garbage it finds something that passes for a frame.
        if (file.AsSpan().TrimStart((byte)0) is not ([(byte)'I', (byte)'D', (byte)'3', ..] or [0xFF, >= 0xE0, ..]))
            throw new InvalidDataException("The data is not an MP3 sound.");

        try
        {
            using var mp3 = new MpegFile(new MemoryStream(file));
            var samples = new List<short>();
            var block = new float[8192];
            for (int count; (count = mp3.ReadSamples(block, 0, block.Length)) > 0;)
            {
                foreach (var sample in block.AsSpan(0, count))
                    samples.Add((short)(Math.Clamp(sample, -1, 1) * short.MaxValue));
            }

            return samples.Count > 0
                ? new SoundClip([.. samples], mp3.SampleRate, mp3.Channels)
                : throw new InvalidDataException("it has no samples.");
        }
        catch (Exception exception)
        {
            throw new InvalidDataException($"The sound cannot be decoded: {exception.Message}", exception);
        }
    }
}
