namespace Qel.Widgets;

/// <summary>A panel whose child "fill" reaches from the left edge as far across as <see cref="Value"/> says.</summary>
public class ProgressBar : Panel
{
    public const float MaxValue = 100;

    private Tween? _tween;

    public float Value
    {
        get;
        set
        {
            field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, MaxValue);
            var fill = Child<Widget>("fill");
            fill.Node.Rect.AnchorMax = fill.Node.Rect.AnchorMax with { X = field / MaxValue };
            fill.Visible = field > 0;
        }
    }

    /// <summary>Moves the value to a target, in place of any movement that is under way.</summary>
    public Tween TweenValue(float target, float seconds)
    {
        StopTween();
        _tween = Tween.Start(this, Value, target, seconds);
        _tween.Stepped += value => Value = value;
        return _tween;
    }

    public void StopTween() => _tween?.Stop();

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        Value = data.Number("value") ?? Value;
    }
}
