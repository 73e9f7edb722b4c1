/*
 * Plays the engine's sound clips through MonoGame. Play makes one Buffer per clip and a new Voice
 * for each playing of it, and the caller ends the sound by disposing the voice. Buffer.Voices
 * counts the undisposed voices, and a later Play frees the buffers of destroyed clips whose count
 * is back at 0.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Qel.Engine;

namespace Qel.Desktop;

/// <summary>Sound through MonoGame. The device opens with the first sound; where there is none, all is silent.</summary>
internal sealed class Speaker : ISoundOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Buffer> _buffers = [];
    /// <summary>
    /// Once set, it stays set: the device is not tried again.
    /// </summary>
    private bool _hasNoDevice;

    public IVoice? Play(SoundClip clip, bool loop, float volume)
    {
        if (_hasNoDevice)
            return null;

        foreach (var (oldClip, oldBuffer) in _buffers)
        {
            // A destroyed clip's buffer must outlive its voices, which still play from it.
            // Dictionary allows removal during enumeration.
            if (oldClip.IsDestroyed && oldBuffer.Voices == 0 && _buffers.Remove(oldClip))
                oldBuffer.Effect.Dispose();
        }

        Voice? voice = null;
        try
        {
            if (!_buffers.TryGetValue(clip, out var buffer))
            {
                // The samples are reinterpreted as bytes, not converted, and copied for the first
                // playing; later ones reuse the buffer.
                var samples = MemoryMarshal.AsBytes(clip.Samples).ToArray();
                _buffers[clip] = buffer = new Buffer(new SoundEffect(samples, clip.SampleRate, (AudioChannels)clip.Channels));
            }

            voice = new Voice(buffer) { Volume = volume };
            voice.Start(loop);
            return voice;
        }
        catch (Exception exception) when (exception is NoAudioHardwareException or InstancePlayLimitException)
        {
            // Too many voices at once costs just this sound, while missing hardware silences all
            // later ones.
            _hasNoDevice = exception is NoAudioHardwareException;
            // Gives the count back if Start failed; otherwise the buffer could never be freed. It
            // is null when the failure came earlier.
            voice?.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var buffer in _buffers.Values)
            buffer.Effect.Dispose();
    }

    private sealed class Buffer(SoundEffect effect)
    {
        public SoundEffect Effect => effect;

        public int Voices { get; set; }
    }

    private sealed class Voice : IVoice
    {
        private readonly Buffer _buffer;
        private readonly SoundEffectInstance _instance;

        public Voice(Buffer buffer)
        {
            (_buffer, _instance) = (buffer, buffer.Effect.CreateInstance());
            // Counted after CreateInstance has succeeded, so a failure there leaves the count
            // unchanged.
            buffer.Voices++;
        }

        public float Volume
        {
            set => _instance.Volume = value;
        }

        public void Start(bool loop)
        {
            _instance.IsLooped = loop;
            _instance.Play();
        }

        /// <summary>
        /// Call it exactly once per voice, since it lowers the buffer's count.
        /// </summary>
        public void Dispose()
        {
            _instance.Stop();
            _instance.Dispose();
            _buffer.Voices--;
        }
    }
}
