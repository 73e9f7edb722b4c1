/*
 * Turns SDL's window and mouse events into the engine's pointer input. Pump empties the SDL queue
 * once per call, adds moves and button changes to Pointer in the order they came, and reports
 * whether the window stays open. TakeButton also records which buttons are held, which decides
 * whether leaving the window counts as a move.
 */
using System.Numerics;
using Qel.Engine;

namespace Qel.Desktop;

/// <summary>Reads the window's event queue. Polling the mouse instead would lose every click shorter than a frame.</summary>
internal sealed class WindowEvents(nint window)
{
    /// <summary>
    /// Outside the window, whose lower left corner is 0, 0 in the engine's coordinates.
    /// </summary>
    private static readonly Vector2 OffScreen = new(-1);

    /// <summary>
    /// One bit per held button, at the position of SDL's button number: left and right together are
    /// 2 + 8 = 10, and releasing left leaves 8.
    /// </summary>
    private int _buttonsDown;

    public Queue<PointerInput> Pointer { get; } = new();

    public (int Width, int Height) Size
    {
        get
        {
            Sdl.SDL_GetWindowSize(window, out var width, out var height);
            // At least 1 each way, because the back buffer takes its size from here.
            return (Math.Max(width, 1), Math.Max(height, 1));
        }
    }

    /// <summary>False when the user has closed the window.</summary>
    public bool Pump()
    {
        // Closing does not end the loop, so the events queued behind it are still read.
        var isOpen = true;
        while (Sdl.SDL_PollEvent(out var sdlEvent) != 0)
        {
            switch (sdlEvent)
            {
                case { Type: Sdl.EventType.Quit } or { Type: Sdl.EventType.Window, WindowEvent: Sdl.Event.WindowClosed }:
                    isOpen = false;
                    break;
                // Moves the pointer away from its last place in the window. With a button held
                // this is skipped, so a drag does not jump to the corner.
                case { Type: Sdl.EventType.Window, WindowEvent: Sdl.Event.WindowLeft } when _buttonsDown == 0:
                    Pointer.Enqueue(new PointerInput(PointerAction.Move, OffScreen));
                    break;
                case { Type: Sdl.EventType.MouseMotion }:
                    // In a window 960 high, an event at 10, 0 becomes 10.5, 959.5.
                    Pointer.Enqueue(new PointerInput(PointerAction.Move, PositionOf(sdlEvent)));
                    break;
                // Other buttons are dropped here, since TakeButton would report them as the right
                // one.
                case { Type: Sdl.EventType.MouseDown or Sdl.EventType.MouseUp, MouseButton: >= 1 and <= 3 }:
                    TakeButton(sdlEvent);
                    break;
            }
        }

        return isOpen;
    }

    private void TakeButton(Sdl.Event sdlEvent)
    {
        var isDown = sdlEvent.Type == Sdl.EventType.MouseDown;
        var bit = 1 << sdlEvent.MouseButton;
        _buttonsDown = isDown ? _buttonsDown | bit : _buttonsDown & ~bit;

        var id = sdlEvent.MouseButton switch
        {
            1 => PointerInput.LeftMouse,
            2 => PointerInput.MiddleMouse,
            _ => PointerInput.RightMouse,
        };
        Pointer.Enqueue(new PointerInput(isDown ? PointerAction.Down : PointerAction.Up, PositionOf(sdlEvent), id));
    }

    /// <summary>The middle of the pixel, with y turned upwards.</summary>
    private Vector2 PositionOf(Sdl.Event sdlEvent) => new(sdlEvent.X + 0.5f, Size.Height - sdlEvent.Y - 0.5f);
}
