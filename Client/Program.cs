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

    // A forced end gives 128 and the signal's number, as a shell reports a process that the signal has killed.
    private const int EndedBySignal = 128;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private static volatile bool _hasLoopEnded;
    private static int _signalsReceived;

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

        // The built-in settings, in the application's resource folder, are checked as the options are: before anything is
        // made or opened.
        if (!SettingsUtils.TryLoadGlobalSettings(Path.Combine(AppContext.BaseDirectory, "Resources"), out var problem))
            throw new UsageException(problem);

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

        using var interrupt = QuitOn(PosixSignal.SIGINT, SIGINT, player);
        using var termination = QuitOn(PosixSignal.SIGTERM, SIGTERM, player);
        int exitCode;
        using (player?.WatchTimeLimit(GameplayNotStarted))
            exitCode = loop.Run();

        _hasLoopEnded = true;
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

    /// <summary>
    /// The first signal ends the loop in good order. A client that has not ended a few seconds later, or that gets a second
    /// signal, ends at once: a gameplay that keeps the main thread cannot hold it.
    /// </summary>
    private static PosixSignalRegistration QuitOn(PosixSignal signal, int signalNumber, UnattendedPlayer? player)
    {
        var mainThread = SynchronizationContext.Current!;
        return PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            var isFirst = Interlocked.Increment(ref _signalsReceived) == 1;
            if (isFirst)
                mainThread.Post(_ => Stop(player, $"{signal} has asked the client to stop"), null);

            var patienceSeconds = isFirst ? ForcedExit.PatienceSeconds : 0;
            _ = new ForcedExit(TimeSpan.FromSeconds(patienceSeconds), LastLine, EndedBySignal + signalNumber);

            string LastLine()
            {
                var reason = (isFirst, _hasLoopEnded) switch
                {
                    (false, _) => $"{signal} has come after an earlier signal to stop",
                    (true, false) => $"{signal} has asked the client to stop, and in {patienceSeconds} seconds the gameplay"
                        + " has not given the main thread back",
                    (true, true) => $"{signal} has asked the client to stop, and in {patienceSeconds} seconds its shut-down"
                        + " has not ended",
                };
                return player?.ForcedEndLine(reason) ?? ForcedExit.LastLine(reason);
            }
        });
    }

    private static void Stop(UnattendedPlayer? player, string reason)
    {
        if (player is null)
            Application.Quit();
        else
            player.End(reason);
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
