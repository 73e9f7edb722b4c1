using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// A number on its way to a target. It runs in real time, whether or not the game is paused and its widget shown, and ends
/// without completing when the widget is disposed.
/// </summary>
public sealed class Tween
{
    private readonly Curve _curve;
    private float _seconds;

    private Tween(Widget owner, Curve curve) => (Owner, _curve) = (owner, curve);

    /// <summary>Raised every frame with the value; the last time with exactly the target.</summary>
    public event Action<float>? Stepped;

    /// <summary>Raised after the last step. Never raised by a tween that was stopped.</summary>
    public event Action? Completed;

    public bool IsRunning
    {
        get => field && !Owner.IsDisposed;
        private set;
    } = true;

    internal Widget Owner { get; }

    internal bool Repeats { get; set; }

    public static Tween Start(Widget owner, float from, float to, float seconds) =>
        Start(owner, new Curve(Ease.Settle, new Vector2(0, from), new Vector2(seconds, to)));

    public void Stop() => IsRunning = false;

    internal static Tween Start(Widget owner, Curve curve)
    {
        var tween = new Tween(owner, curve);
        Stage.Current.Tweens.Add(tween);
        return tween;
    }

    internal void Advance(float deltaSeconds)
    {
        if (!IsRunning)
            return;

        _seconds = Repeats ? (_seconds + deltaSeconds) % _curve.EndSeconds : _seconds + deltaSeconds;
        EngineLog.Guard(static tween => tween.Stepped?.Invoke(tween._curve.At(tween._seconds)), this);
        if (!IsRunning || _seconds < _curve.EndSeconds)
            return;

        Stop();
        foreach (var handler in Delegate.EnumerateInvocationList(Completed))
            EngineLog.Guard(handler);
    }
}
