namespace Qel.Engine;

/// <summary>The running application: its settings, its machine and its end.</summary>
public static class Application
{
    public const string EngineName = "Qel";
    public const string EngineVersion = "1.0";

    /// <summary>Raised once when the loop ends, while every object still exists.</summary>
    public static event Action? Quitting
    {
        add => FrameLoop.Current.Quitting += value;
        remove => FrameLoop.Current.Quitting -= value;
    }

    public static ApplicationSettings Settings => FrameLoop.Current.Settings;

    public static IDevice Device => FrameLoop.Current.Host.Device;

    public static IScreen Screen => FrameLoop.Current.Host.Screen;

    /// <summary>Writable; whatever is kept here may be gone at the next start.</summary>
    public static string TemporaryCacheFolder => Path.Combine(Settings.PersistentDataFolder, "Temporary");

    /// <summary>True until somebody has asked to quit.</summary>
    public static bool IsPlaying => FrameLoop.Current.ExitCode is null;

    /// <summary>All the memory that the process holds, managed and native.</summary>
    public static long AllocatedBytes => Environment.WorkingSet;

    /// <summary>Ends the loop after this frame. The first exit code given holds.</summary>
    public static void Quit(int exitCode = 0) => FrameLoop.Current.ExitCode ??= exitCode;

    /// <summary>Frees the screen's copies of the textures that this frame does not draw.</summary>
    public static async Task ReleaseUnusedAssetsAsync()
    {
        await Wait.EndOfFrame();
        Screen.ReleaseUnusedTextures();
    }
}
