/*
 * Routes pointer input to listeners on the canvas tree. For one input, Deliver finds the pointer's
 * state by id, ray casts, moves the pointer, refreshes its hover list and then presses or
 * releases. What was pressed, dragged and hovered is kept per pointer, while the selected object
 * is shared by the whole system. Targets are found by climbing from the hit node to the nearest
 * one whose listener takes that kind of event, and messages leave through Send.
 */
using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// Turns raw input into the events of <see cref="PointerListener"/>s. A scene needs one. It works through every input in
/// order, so a click shorter than a frame is a click all the same.
/// </summary>
public sealed class PointerSystem : Component
{
    /// <summary>
    /// Measured from where the press began, not from the last position, so slow movement adds up to
    /// a drag too.
    /// </summary>
    private const float DragThresholdPixels = 10;

    /// <summary>
    /// Mouse relies on the entry made here staying first; other pointers are appended on first use.
    /// </summary>
    private readonly List<PointerData> _pointers = [new(PointerInput.LeftMouse)];
    private SceneObject? _selected;

    public static PointerSystem? Current => FrameLoop.Current.Pointer.System;

    private PointerData Mouse => _pointers[0];

    /// <summary>The frontmost canvas node that catches the pointer at a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var canvases = FrameLoop.Current.World.SortedCanvases;
        // The canvases come sorted from back to front, so walking backwards finds the frontmost
        // hit first.
        for (var index = canvases.Count - 1; index >= 0; index--)
        {
            if (canvases[index].IsRunning && Raycast(canvases[index].Object, screenPoint) is { } hit)
                return hit;
        }

        return null;
    }

    internal void Deliver(List<PointerInput> frameInput)
    {
        foreach (var input in frameInput)
            Deliver(input);

        // Things also come and go under a mouse that rests.
        Hover(Mouse, Raycast(Mouse.Position));
        // Goes out once per call, even when there was no input; with nothing selected, Send does
        // nothing.
        Send(_selected, PointerEvents.Select, PointerMessage.UpdateSelected, Mouse);
    }

    protected override void OnEnable() => FrameLoop.Current.Pointer.Systems.Add(this);

    /// <summary>
    /// Also runs on destruction, since tearing a component down first turns IsRunning off.
    /// </summary>
    protected override void OnDisable() => FrameLoop.Current.Pointer.Systems.Remove(this);

    private void Deliver(PointerInput input)
    {
        var pointer = PointerWithId(input.PointerId);
        var isMouse = input.PointerId < 0;

        // The release was lost, as when the window is left with a button down. What was held is let go, unclicked.
        if (input.Action == PointerAction.Down)
            Release(pointer, null);

        // One hit serves hover, press and release alike. It is taken after a lost press is let go,
        // whose listeners may have changed the tree.
        var hit = Raycast(input.Position);

        // The buttons of the mouse move as one.
        foreach (var other in _pointers)
        {
            if (other == pointer || (isMouse && other.PointerId < 0))
                Move(other, input.Position);
        }

        // The mouse buttons share one hover list, so a node is entered once and not once per
        // button.
        Hover(isMouse ? Mouse : pointer, hit);
        if (input.Action == PointerAction.Down)
            Press(pointer, hit);
        else if (input.Action == PointerAction.Up)
            Release(pointer, hit);

        // A lifted touch hovers nowhere: its nodes get their Exit, and the same id starts afresh
        // at its next input.
        if (!isMouse && input.Action == PointerAction.Up)
        {
            Hover(pointer, null);
            _pointers.Remove(pointer);
        }
    }

    private PointerData PointerWithId(int id)
    {
        foreach (var pointer in _pointers)
        {
            if (pointer.PointerId == id)
                return pointer;
        }

        _pointers.Add(new PointerData(id));
        return _pointers[^1];
    }

    private static void Move(PointerData pointer, Vector2 position)
    {
        if (pointer.Position == position)
            return;

        // Pressed at (100, 100) and moved to (106, 108), the distance is exactly 10, which is
        // enough: BeginDrag goes out, followed by Drag in the same call.
        pointer.Position = position;
        if (pointer is { Dragged: not null, IsDragging: false }
            && Vector2.Distance(position, pointer.PressPosition) >= DragThresholdPixels)
        {
            pointer.IsDragging = true;
            Send(pointer.Dragged, PointerEvents.Drag, PointerMessage.BeginDrag, pointer);

            // Dragging a list must not click the button that the finger happened to land on.
            if (pointer.Pressed != pointer.Dragged)
            {
                // Pressed gets its Up here and is then cleared, so Release sends it neither a
                // second Up nor a Click. An object that is both pressed and dragged stays pressed
                // and can still be clicked.
                Send(pointer.Pressed, PointerEvents.Press, PointerMessage.Up, pointer);
                pointer.Pressed = null;
            }
        }

        if (pointer.IsDragging)
            Send(pointer.Dragged, PointerEvents.Drag, PointerMessage.Drag, pointer);
    }

    /// <summary>
    /// Exits go out before enters. When the pointer goes from one button of a panel to another, the
    /// first button exits and the second enters, while the panel, an ancestor of both, hears
    /// nothing.
    /// </summary>
    private static void Hover(PointerData pointer, SceneObject? hit)
    {
        var hovered = pointer.Hovered;
        for (var index = 0; index < hovered.Count; index++)
        {
            var node = hovered[index];
            if (hit?.IsWithin(node) == true)
                continue;

            // Stepping back keeps the entry that slides into this slot from being skipped.
            hovered.RemoveAt(index--);
            Send(node, PointerEvents.Hover, PointerMessage.Exit, pointer);
        }

        for (var node = hit; node is not null; node = node.Parent)
        {
            if (hovered.Contains(node))
                continue;

            hovered.Add(node);
            Send(node, PointerEvents.Hover, PointerMessage.Enter, pointer);
        }
    }

    private void Press(PointerData pointer, SceneObject? hit)
    {
        pointer.PressPosition = pointer.Position;
        // Each kind of event looks for its own target, so a button can take the press while the
        // list around it takes the drag.
        pointer.Pressed = Nearest(hit, PointerEvents.Press);
        pointer.Dragged = Nearest(hit, PointerEvents.Drag);
        pointer.IsDragging = false;

        var selected = Nearest(hit, PointerEvents.Select);
        // Pressing where nothing takes Select clears the selection without a message. The field is
        // set before the listener is called.
        if (pointer.Button == PointerButton.Left && selected != _selected)
            Send(_selected = selected, PointerEvents.Select, PointerMessage.Select, pointer);

        Send(pointer.Pressed, PointerEvents.Press, PointerMessage.Down, pointer);
    }

    private static void Release(PointerData pointer, SceneObject? hit)
    {
        Send(pointer.Pressed, PointerEvents.Press, PointerMessage.Up, pointer);
        // A click needs the release to find the same target as the press. A null hit therefore
        // never clicks, and two nulls match harmlessly because Send ignores a null target.
        if (pointer.Pressed == Nearest(hit, PointerEvents.Press))
            Send(pointer.Pressed, PointerEvents.Press, PointerMessage.Click, pointer);

        if (pointer.IsDragging)
        {
            // Drop goes to what lies under the pointer, ahead of EndDrag to the dragged object,
            // and both go out while Dragged is still set.
            Send(Nearest(hit, PointerEvents.Drop), PointerEvents.Drop, PointerMessage.Drop, pointer);
            Send(pointer.Dragged, PointerEvents.Drag, PointerMessage.EndDrag, pointer);
        }

        (pointer.Pressed, pointer.Dragged, pointer.IsDragging) = (null, null, false);
    }

    private static SceneObject? Nearest(SceneObject? node, PointerEvents events)
    {
        for (; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is PointerListener listener && listener.Takes(events))
                    return node;
            }
        }

        return null;
    }

    private static void Send(SceneObject? target, PointerEvents events, PointerMessage message, PointerData pointer)
    {
        // By index, since a listener may add or destroy components.
        for (var index = 0; index < target?.Components.Count; index++)
        {
            if (target.Components[index] is not PointerListener listener || !listener.Takes(events))
                continue;

            EngineLog.Guard(static call => call.listener.Receive(call.message, call.pointer), (listener, message, pointer));
            // A destroyed listener has left the list, so the next one now sits at its index.
            // Otherwise its place is looked up again: if the listener at 2 removed the component
            // at 0, it is now at 1 and the loop goes on at 2.
            index = listener.IsDestroyed ? index - 1 : target.Components.IndexOf(listener);
        }
    }

    private static SceneObject? Raycast(SceneObject node, Vector2 screenPoint)
    {
        // An inactive, untouchable or non-canvas node hides its whole subtree from the pointer.
        if (!node.Active || node.Transform is not CanvasRect { Touchable: true } rect)
            return null;

        // Children draw over their parent and later siblings over earlier ones, so the search runs
        // in reverse. Children are tried even where the point is outside this node's own
        // rectangle.
        for (var index = node.ChildList.Count - 1; index >= 0; index--)
        {
            if (Raycast(node.ChildList[index], screenPoint) is { } hit)
                return hit;
        }

        foreach (var component in node.Components)
        {
            // The first graphic that qualifies settles it, as the rectangle belongs to the node
            // and not to the graphic.
            if (component is CanvasGraphic { IsRunning: true, CatchesPointer: true })
                return rect.ContainsScreenPoint(screenPoint) ? node : null;
        }

        return null;
    }
}
