namespace Qel.Engine;

/// <summary>The host's loudspeaker.</summary>
public interface ISoundOutput
{
    /// <summary>Starts a clip; null when it cannot be heard, as without a sound device.</summary>
    IVoice? Play(SoundClip clip, bool loop, float volume);
}

/// <summary>One sounding clip. Disposing it stops it.</summary>
public interface IVoice : IDisposable
{
    /// <summary>From 0 to 1.</summary>
    float Volume { set; }
}
