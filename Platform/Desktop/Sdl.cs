/*
 * Declares the native SDL functions, constants and event layout that the window code uses. The
 * static constructor directs the imports to the SDL file that MonoGame loads, so both work on the
 * same windows and event queue. WindowEvents drains that queue through SDL_PollEvent, DesktopHost
 * prepares and shows the window, and WindowScreen asks GlString about the driver.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Qel.Desktop;

/// <summary>The few calls into SDL, MonoGame's own window layer, that a frame loop of our own needs.</summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    /// <summary>
    /// Runs before the first import is called. The search starts from MonoGame's assembly, and 0
    /// leaves any other library name to the default lookup. .NET accepts one resolver per assembly,
    /// so a second registration would throw.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, (name, _, searchPath) =>
        name == Library ? NativeLibrary.Load(FileName, typeof(Game).Assembly, searchPath) : 0);

    public enum EventType : uint
    {
        Quit = 0x100,
        Window = 0x200,
        MouseMotion = 0x400,
        MouseDown = 0x401,
        MouseUp = 0x402,
    }

    /// <summary>
    /// Null while SDL's video is not started, which DesktopHost treats as having no display.
    /// </summary>
    public static string? VideoDriver => Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());

    private static string FileName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>
    /// Returns 1 when it took an event from the queue and 0 when the queue was empty.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int SDL_PollEvent(out Event sdlEvent);

    [LibraryImport(Library)]
    public static partial void SDL_ShowWindow(nint window);

    [LibraryImport(Library)]
    public static partial void SDL_GetWindowSize(nint window, out int width, out int height);

    [LibraryImport(Library)]
    public static partial void SDL_SetWindowMinimumSize(nint window, int width, int height);

    /// <summary>
    /// SDL reads the video driver hint when its video starts, so that one has to be set before the
    /// Game is made.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetHint(string name, string value);

    /// <summary>One of the texts by which the OpenGL driver describes itself.</summary>
    public static unsafe string GlString(uint name)
    {
        // Needs a current OpenGL context, so it works only after the graphics device exists. A
        // null answer from the driver becomes an empty text.
        var glGetString = (delegate* unmanaged<uint, nint>)SDL_GL_GetProcAddress("glGetString");
        return Marshal.PtrToStringUTF8(glGetString(name)) ?? "";
    }

    [LibraryImport(Library)]
    private static partial nint SDL_GetCurrentVideoDriver();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint SDL_GL_GetProcAddress(string name);

    /// <summary>The members of SDL's event union that window and mouse events use.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct Event
    {
        public const byte WindowLeft = 11;
        public const byte WindowClosed = 14;

        /// <summary>
        /// SDL writes a whole event here, so the struct must keep its 56 bytes although the fields
        /// end at byte 28. Check Type first: the same bytes mean different things in different
        /// events.
        /// </summary>
        [FieldOffset(0)] public EventType Type;
        [FieldOffset(12)] public byte WindowEvent;
        [FieldOffset(16)] public byte MouseButton;
        [FieldOffset(20)] public int X;
        [FieldOffset(24)] public int Y;
    }
}
