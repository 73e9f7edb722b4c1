namespace Qel.Engine;

/// <summary>
/// A component that is told of the pointer. An event goes to the nearest object, from the one that was hit upwards, with a
/// listener for it; only entering and leaving reach every listener on the way.
/// </summary>
public abstract class PointerListener : Component
{
    /// <summary>The events that this listener takes, and so keeps from the objects above it.</summary>
    protected abstract PointerEvents Events { get; }

    internal bool Takes(PointerEvents events) => IsRunning && (Events & events) != 0;

    internal void Receive(PointerMessage message, PointerData pointer)
    {
        switch (message)
        {
            case PointerMessage.Enter: OnPointerEnter(pointer); break;
            case PointerMessage.Exit: OnPointerExit(pointer); break;
            case PointerMessage.Down: OnPointerDown(pointer); break;
            case PointerMessage.Up: OnPointerUp(pointer); break;
            case PointerMessage.Click: OnPointerClick(pointer); break;
            case PointerMessage.BeginDrag: OnBeginDrag(pointer); break;
            case PointerMessage.Drag: OnDrag(pointer); break;
            case PointerMessage.EndDrag: OnEndDrag(pointer); break;
            case PointerMessage.Drop: OnDrop(pointer); break;
            case PointerMessage.Select: OnSelect(); break;
            case PointerMessage.UpdateSelected: OnUpdateSelected(); break;
        }
    }

    protected virtual void OnPointerEnter(PointerData pointer) { }

    protected virtual void OnPointerExit(PointerData pointer) { }

    protected virtual void OnPointerDown(PointerData pointer) { }

    /// <summary>Comes to the object that was pressed, wherever the pointer is by now.</summary>
    protected virtual void OnPointerUp(PointerData pointer) { }

    /// <summary>Follows the release when that happens over the object that was pressed.</summary>
    protected virtual void OnPointerClick(PointerData pointer) { }

    protected virtual void OnBeginDrag(PointerData pointer) { }

    protected virtual void OnDrag(PointerData pointer) { }

    protected virtual void OnEndDrag(PointerData pointer) { }

    /// <summary>A drag has ended over this object.</summary>
    protected virtual void OnDrop(PointerData pointer) { }

    /// <summary>A press has made this the selected object.</summary>
    protected virtual void OnSelect() { }

    /// <summary>Runs every frame while this is the selected object.</summary>
    protected virtual void OnUpdateSelected() { }
}

/// <summary>The families of events that a <see cref="PointerListener"/> can take.</summary>
[Flags]
public enum PointerEvents
{
    Hover = 1,
    Press = 2,
    Drag = 4,
    Drop = 8,
    Select = 16,
    All = Hover | Press | Drag | Drop | Select,
}

internal enum PointerMessage
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
    Select,
    UpdateSelected,
}
