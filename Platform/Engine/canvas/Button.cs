namespace Qel.Engine;

/// <summary>Turns a click on its object, or on anything below it, into <see cref="Clicked"/>.</summary>
public class Button : PointerListener
{
    private bool _isHeld;

    public event Action? Clicked;

    /// <summary>Raised when <see cref="State"/> has changed, for whoever draws the button.</summary>
    public event Action? StateChanged;

    public ButtonState State { get; private set; }

    protected override PointerEvents Events => PointerEvents.Hover | PointerEvents.Press;

    protected void RaiseClicked() => Clicked?.Invoke();

    protected override void OnPointerEnter(PointerData pointer) => Become(_isHeld ? ButtonState.Pressed : ButtonState.Hovered);

    protected override void OnPointerExit(PointerData pointer) => Become(ButtonState.Idle);

    protected override void OnPointerDown(PointerData pointer)
    {
        if (pointer.Button != PointerButton.Left)
            return;

        _isHeld = true;
        Become(ButtonState.Pressed);
    }

    protected override void OnPointerUp(PointerData pointer)
    {
        if (pointer.Button != PointerButton.Left)
            return;

        _isHeld = false;
        if (State == ButtonState.Pressed)
            Become(ButtonState.Hovered);
    }

    protected override void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button == PointerButton.Left)
            RaiseClicked();
    }

    protected override void OnDisable()
    {
        _isHeld = false;
        Become(ButtonState.Idle);
    }

    private void Become(ButtonState state)
    {
        if (state == State)
            return;

        State = state;
        StateChanged?.Invoke();
    }
}

/// <summary>What the pointer is doing to a <see cref="Button"/>.</summary>
public enum ButtonState
{
    Idle,
    Hovered,
    Pressed,
}
