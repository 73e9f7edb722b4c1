using System.Runtime.InteropServices;
using System.Runtime.Loader;
using GameMain;
using GameMain.Debugger;
using Qel.Desktop;
using Qel.Engine;
using Qel.Packages;
using QelLibs;

namespace Client;

/// <summary>Gets everything ready that the first scene needs, runs the frame loop, and turns its end into an exit code.</summary>
internal static class Program
{
    private const int BadUsage = 2;
    private const int GameplayNotStarted = 3;

    private static int Main(string[] args)
    {
        EngineLog.Written += TerminalLog.Write;
        try
        {
            return ClientOptions.Parse(args) is { } options ? Start(options) : 0;
        }
        catch (Exception exception) when (exception is UsageException or NoDisplayException)
        {
            Console.Error.WriteLine(exception.Message.ReplaceLineEndings(" "));
            return BadUsage;
        }
    }

    private static int Start(ClientOptions options)
    {
        if (options.SettingsFile is { } settingsFile)
            DeploymentSettings.ApplyFile(settingsFile);

        // The sample is published and its server started while the window opens.
        using var dataLock = LockDataFolder(options.DataFolder);
        using var sample = new SampleContent(options);
        using var desktop = options.Headless ? null : DesktopHost.Open("Wendrel");
        sample.WaitUntilReady();

        Define.PkgArg = Define.PkgArg with { PlayMode = options.PlayMode };
        var device = new MachineDevice
        {
            LanguageOverride = options.Language,
            ReachabilityOverride = options.Network ?? (DeploymentSettings.AreLocal ? Reachability.LocalArea : null),
        };
        var settings = new ApplicationSettings
        {
            PersistentDataFolder = options.DataFolder,
            ShippedContentFolder = sample.ShippedFolder,
            Version = QelVersion.Version,
            IsEditor = options.PlayMode == PlayMode.EditorSimulation,
            LaunchQuery = new Dictionary<string, string> { [PerfStatPlatform.LAUNCH_QUERY_KEY] = options.Perf ?? "" },
        };

        using var loop = new FrameLoop((desktop?.Host ?? new EngineHost()) with { Device = device }, settings);
        return Run(loop, options);
    }

    private static int Run(FrameLoop loop, ClientOptions options)
    {
        if (loop.Settings.IsEditor)
            LoadLooseAssemblies(loop.Settings.ShippedContentFolder);

        StartScene.Load(loop);
        var player = options.Answers is { } answers ? UnattendedPlayer.Begin(answers, options.TimeLimitSeconds) : null;

        using var interrupt = QuitOn(PosixSignal.SIGINT);
        using var termination = QuitOn(PosixSignal.SIGTERM);
        int exitCode;
        using (player?.WatchTimeLimit(GameplayNotStarted))
            exitCode = loop.Run();

        player?.OnLoopEnded();

        if (options.ScreenshotFile is { } file)
            SaveScreenshot(loop.Capture()!, Path.GetFullPath(file));

        return player is { HasGameplayStarted: false } ? GameplayNotStarted : exitCode;
    }

    /// <summary>Two clients on one folder would overwrite each other's settings and preferences.</summary>
    private static IDisposable LockDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return FileLock.TryTake(Path.Combine(folder, "client.lock"))
                ?? throw new UsageException($"The data folder {folder} is in use by another client, or cannot be written.");
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw new UsageException($"The data folder {folder} cannot be used: {exception.Message}");
        }
    }

    /// <summary>In the editor mode the launcher expects the gameplay to be in the process already.</summary>
    private static void LoadLooseAssemblies(string contentFolder)
    {
        foreach (var name in SettingsUtils.HotUpdateSettings.HotUpdateAssemblies)
        {
            try
            {
                using var image = File.OpenRead(Path.Combine(contentFolder, ProcedureLoadAssembly.AssetPathOf(name)));
                AssemblyLoadContext.Default.LoadFromStream(image);
            }
            catch (Exception exception) when (exception is BadImageFormatException || exception.IsFileError())
            {
                throw new UsageException($"The editor mode cannot load {name}: {exception.Message}");
            }
        }
    }

    /// <summary>The first signal ends the loop in good order; a second, for a client that is stuck, ends the process.</summary>
    private static PosixSignalRegistration QuitOn(PosixSignal signal)
    {
        var mainThread = SynchronizationContext.Current!;
        var received = 0;
        return PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = Interlocked.Increment(ref received) == 1;
            mainThread.Post(_ => Application.Quit(), null);
        });
    }

    private static void SaveScreenshot(Texture picture, string path)
    {
        try
        {
            AtomicFile.Write(path, picture.EncodePng());
            EngineLog.Info($"The screenshot is at {path}");
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            throw new UsageException($"The screenshot cannot be saved as {path}: {exception.Message}");
        }
    }
}
