using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// A timeline that moves a panel's children. Each track gives curves for one "target" (the panel itself when there is none):
/// <code>
/// { "name": "In", "playsOnStage": true, "repeats": false, "tracks": [{ "target": "logo", "alpha": [[0, 0], [0.5, 1]] }] }
/// </code>
/// The curves are "alpha", "scale", "x" and "y" (from where the package puts the target), and a strip's "scroll". When the
/// transition repeats, each curve does so at its own length.
/// </summary>
public sealed class Transition
{
    private readonly Panel _panel;
    private readonly bool _repeats;
    private readonly (Widget Target, Curve Curve, Action<float> Set)[] _tracks;
    private readonly List<Tween> _tweens = [];

    internal Transition(Panel panel, WidgetData data)
    {
        _panel = panel;
        _repeats = data.Flag("repeats") ?? false;
        _tracks = [.. data.Items("tracks").SelectMany(ReadTrack)];
        Name = data.Text("name") ?? "";
        PlaysOnStage = data.Flag("playsOnStage") ?? false;
    }

    public string Name { get; }

    public bool IsPlaying => _tweens.Exists(tween => tween.IsRunning);

    /// <summary>Whether it starts whenever its panel comes on the stage, and stops when that leaves.</summary>
    internal bool PlaysOnStage { get; }

    /// <summary>Plays from the beginning, which shows in this very frame.</summary>
    public void Play()
    {
        Stop();
        foreach (var (target, curve, set) in _tracks)
        {
            var tween = Tween.Start(target, curve);
            tween.Repeats = _repeats && curve.EndSeconds > 0;
            tween.Stepped += set;
            tween.Completed += target.RefreshShown;
            _tweens.Add(tween);
            set(curve.At(0));
        }
    }

    /// <summary>Leaves everything where it is.</summary>
    public void Stop()
    {
        Tween[] stopped = [.. _tweens];
        _tweens.Clear();
        foreach (var tween in stopped)
        {
            tween.Stop();
            tween.Owner.RefreshShown();
        }
    }

    /// <summary>Skips whatever is left to play, so that nothing stays half faded.</summary>
    internal void Finish()
    {
        if (IsPlaying)
            Array.ForEach(_tracks, track => track.Set(track.Curve.At(track.Curve.EndSeconds)));

        Stop();
    }

    internal bool IsMoving(Widget widget) => _tweens.Exists(tween => tween.IsRunning && tween.Owner == widget);

    private IEnumerable<(Widget, Curve, Action<float>)> ReadTrack(WidgetData track)
    {
        var target = track.Text("target") is { } name ? _panel.Child<Widget>(name) : _panel;
        return track.Members().Where(member => member.Name != "target")
            .Select(member => (target, Curve.Read(member.Value), Setter(target, member.Name, target.Position)));
    }

    private static Action<float> Setter(Widget target, string property, Vector2 rest) => property switch
    {
        "alpha" => value => target.Alpha = value,
        "scale" => value => target.Node.Transform.LocalScale = new Vector3(value),
        "x" => value => target.Position = target.Position with { X = rest.X + value },
        "y" => value => target.Position = target.Position with { Y = rest.Y + value },
        "scroll" when target is Strip strip => value => strip.Scroll = value,
        _ => throw new FormatException($"A transition cannot move '{property}' of {target.Name}."),
    };
}
