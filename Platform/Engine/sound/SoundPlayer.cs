namespace Qel.Engine;

/// <summary>Plays one clip at a time. It keeps time by itself, so a silent host behaves like one with sound.</summary>
public sealed class SoundPlayer : Component
{
    private IVoice? _voice;
    private double _endSeconds;
    private float _fade = 1;
    private float _fadePerSecond;

    public bool IsPlaying { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get;
        set
        {
            field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            _voice?.Volume = Loudness;
        }
    } = 1;

    private float Loudness => Volume * _fade;

    /// <summary>Does nothing on a player that is not running: nothing would ever end the sound.</summary>
    public void Play(SoundClip clip, bool loop = false)
    {
        if (!IsRunning)
            return;

        Stop();
        IsPlaying = true;
        _endSeconds = loop ? double.PositiveInfinity : EngineTime.RealSeconds + clip.DurationSeconds;
        _voice = FrameLoop.Current.Host.Sound?.Play(clip, loop, Loudness);
    }

    /// <summary>Stops at once, or fades out and then stops.</summary>
    public void Stop(float fadeOutSeconds = 0)
    {
        if (IsPlaying && fadeOutSeconds > 0)
        {
            _fadePerSecond = _fade / fadeOutSeconds;
            return;
        }

        _voice?.Dispose();
        (_voice, IsPlaying, _fade, _fadePerSecond) = (null, false, 1, 0);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
            return;

        _fade -= _fadePerSecond * EngineTime.UnscaledDeltaSeconds;
        if (_fade <= 0 || EngineTime.RealSeconds >= _endSeconds)
            Stop();
        else if (_fadePerSecond > 0)
            _voice?.Volume = Loudness;
    }

    protected override void OnDisable() => Stop();
}
