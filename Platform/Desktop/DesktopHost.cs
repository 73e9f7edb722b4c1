using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Qel.Engine;

namespace Qel.Desktop;

/// <summary>
/// The window that stands in for the phone, with its mouse and its loudspeaker. MonoGame makes the window and the graphics
/// device, but the frames are the engine's: the game's own loop never runs.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int StartWidth = 540;
    private const int StartHeight = 960;
    private const int MinSide = 200;

    private readonly Game _game;
    private readonly WindowScreen _screen;
    private readonly Speaker _speaker = new();

    private DesktopHost(Game game)
    {
        _game = game;
        var events = new WindowEvents(game.Window.Handle);
        _screen = new WindowScreen(game.GraphicsDevice, events);
        Host = new EngineHost { Screen = _screen, Pointer = events.Pointer, Sound = _speaker };
    }

    /// <summary>What a <see cref="FrameLoop"/> needs to run in this window.</summary>
    public EngineHost Host { get; }

    /// <exception cref="NoDisplayException">There is no display, or no OpenGL on it.</exception>
    public static DesktopHost Open(string title)
    {
        if (OperatingSystem.IsLinux() && !IsSet("DISPLAY") && !IsSet("WAYLAND_DISPLAY"))
            throw new NoDisplayException("there is no display");

        // By default the click that gives the window the focus is swallowed, and the signals of the process are taken over.
        Sdl.SDL_SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        Sdl.SDL_SetHint("SDL_NO_SIGNAL_HANDLERS", "1");

        // When X does not answer, SDL would go on to try Wayland, whose library complains on the console.
        if (OperatingSystem.IsLinux() && !IsSet("WAYLAND_DISPLAY"))
            Sdl.SDL_SetHint("SDL_VIDEODRIVER", "x11,dummy");

        var game = new Game { IsMouseVisible = true, IsFixedTimeStep = false };
        if (Sdl.VideoDriver is null or "offscreen" or "dummy")
            throw new NoDisplayException("the display does not answer");

        game.Window.AllowUserResizing = true;
        game.Window.Title = title;
        _ = new GraphicsDeviceManager(game)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
        };

        try
        {
            game.RunOneFrame();
        }
        catch (Exception exception) when (exception is NoSuitableGraphicsDeviceException or PlatformNotSupportedException)
        {
            throw new NoDisplayException("the display offers no OpenGL");
        }

        Sdl.SDL_SetWindowMinimumSize(game.Window.Handle, MinSide, MinSide);
        Sdl.SDL_ShowWindow(game.Window.Handle);
        return new DesktopHost(game);
    }

    public void Dispose()
    {
        _speaker.Dispose();
        _screen.Dispose();
        _game.Dispose();
    }

    private static bool IsSet(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));
}
