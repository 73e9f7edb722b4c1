/*
 * Records playback without making sound: Play adds a voice to a list, and disposing that voice
 * removes it.
 */
namespace Qel.Engine.Tests;

/// <summary>Keeps the voices that are sounding.</summary>
public sealed class RecordingSpeaker : ISoundOutput
{
    private readonly List<Voice> _voices = [];

    public float[] Volumes => [.. _voices.Select(voice => MathF.Round(voice.Volume, 3))];

    /// <summary>
    /// The clip and the loop flag are not used, so a voice counts as sounding until it is disposed.
    /// </summary>
    public IVoice Play(SoundClip clip, bool loop, float volume)
    {
        _voices.Add(new Voice(_voices) { Volume = volume });
        return _voices[^1];
    }

    private sealed class Voice(List<Voice> sounding) : IVoice
    {
        public float Volume { get; set; }

        public void Dispose() => sounding.Remove(this);
    }
}
