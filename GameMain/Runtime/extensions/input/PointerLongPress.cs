using Qel.Engine;

namespace GameMain;

/// <summary>
/// Repeats a callback with an ever faster growing value while its object is held, as a stepper for amounts needs it.
/// Times are game time, in seconds.
/// </summary>
public sealed class PointerLongPress : PointerListener
{
    public float durationThreshold = 1;
    public float startSpeed = 3;
    public float addSpeed = 2;
    public float maxValue = 25;

    /// <summary>With 0 or less there are no repeats: a hold raises <see cref="onLongPress"/> once, with 0.</summary>
    public float callIntervalTime = 0.05f;

    private bool _isPointerDown;
    private bool _longPressTriggered;
    private bool _isGreaterMaxValue;
    private float _curTime;
    private float _curCallTime;

    public delegate void OnLongPressEvent(int value);

    public event OnLongPressEvent? onLongPress;

    /// <summary>A click that was no long press.</summary>
    public event Action? onClick;

    protected override PointerEvents Events => PointerEvents.Hover | PointerEvents.Press;

    /// <summary>The object's component, which is added when missing.</summary>
    public static PointerLongPress Get(SceneObject go) => go.Find<PointerLongPress>() ?? go.Add<PointerLongPress>();

    public void SetLongPressParam(
        float durationThreshold, float startSpeed, float maxValue, float addSpeed, float callIntervalTime)
    {
        this.durationThreshold = durationThreshold;
        this.startSpeed = startSpeed;
        this.maxValue = maxValue;
        this.addSpeed = addSpeed;
        this.callIntervalTime = callIntervalTime;
    }

    protected override void OnEnable() => (_isPointerDown, _longPressTriggered, _curTime) = (false, false, 0);

    protected override void OnPointerDown(PointerData pointer)
    {
        if (pointer.Button == PointerButton.Left)
            (_isPointerDown, _longPressTriggered, _curTime) = (true, false, 0);
    }

    protected override void OnPointerUp(PointerData pointer)
    {
        if (pointer.Button == PointerButton.Left)
            _isPointerDown = false;
    }

    protected override void OnPointerExit(PointerData pointer) => OnPointerUp(pointer);

    protected override void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button == PointerButton.Left && !_longPressTriggered)
            onClick?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!_isPointerDown)
            return;

        if (!_longPressTriggered)
            WaitForThreshold();
        else if (callIntervalTime > 0)
            Repeat();
    }

    private void WaitForThreshold()
    {
        _curTime += EngineTime.DeltaSeconds;
        if (_curTime < durationThreshold)
            return;

        (_longPressTriggered, _isGreaterMaxValue, _curTime, _curCallTime) = (true, false, 0, 0);
        if (callIntervalTime <= 0)
            onLongPress?.Invoke(0);
    }

    private void Repeat()
    {
        _curTime += EngineTime.DeltaSeconds;
        _curCallTime += EngineTime.DeltaSeconds;
        if (_curCallTime < callIntervalTime)
            return;

        var value = startSpeed * _curTime + addSpeed * _curTime * _curTime / 2;
        _isGreaterMaxValue |= value >= maxValue;
        _curCallTime = 0;
        onLongPress?.Invoke((int)MathF.Floor(_isGreaterMaxValue ? maxValue : value));
    }
}
