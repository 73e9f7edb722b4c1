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

    // A forced end by a signal, and an unattended run that a signal ends, give 128 and the signal's number, as a shell reports
    // a process that the signal has killed.
    private const int EndedBySignal = 128;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    // Kept for the whole process: a signal that comes while the client writes its last line must not end it by default.
    private static readonly List<PosixSignalRegistration> SignalHandlers = [];

    // Guards the hand-over of a stop that a signal asks for: before the loop runs, it keeps the loop from starting at all.
    private static readonly Lock Stopping = new();
    private static SynchronizationContext? _loopThread;
    private static bool _isStopAsked;

    private static volatile bool _hasLoopBegun;
    private static volatile bool _hasLoopEnded;
    private static int _signalsReceived;

    private static int Main(string[] args)
    {
        TerminalLog.TakeConsole();
        EngineLog.Written += TerminalLog.Write;
        RunEnd? end = null;
        int exitCode;
        try
        {
            if (ClientOptions.Parse(args) is { } options)
            {
                // Before the sample and the window: a signal that comes while they get ready ends the run in good order too.
                end = new RunEnd(options.Answers is not null);
                SignalHandlers.Add(QuitOn(PosixSignal.SIGINT, SIGINT, end));
                SignalHandlers.Add(QuitOn(PosixSignal.SIGTERM, SIGTERM, end));
                exitCode = Start(options, end);
            }
            else
            {
                exitCode = 0;
            }
        }
        catch (Exception exception) when (exception is UsageException or NoDisplayException)
        {
            Console.Error.WriteLine(exception.Message.ReplaceLineEndings(" "));
            exitCode = BadUsage;
        }

        // Everything else has been written by now, the shut-down's lines as well.
        ForcedExit.WriteLastLine(end?.LastLine);
        return exitCode;
    }

    private static int Start(ClientOptions options, RunEnd end)
    {
        // The built-in settings, in the application's resource folder, are checked as the options are: before anything is
        // made or opened. They are the application's own, and come before the deployment's.
        if (!SettingsUtils.TryLoadGlobalSettings(Path.Combine(AppContext.BaseDirectory, "Resources"), out var problem))
            throw new UsageException(problem);

        if (options.SettingsFile is { } settingsFile)
            DeploymentSettings.ApplyFile(settingsFile, options.PlayMode);

        // Before anything is made too: without them the editor mode has nothing to run.
        if (options.PlayMode == PlayMode.EditorSimulation)
            LoadLooseAssemblies(SampleContent.LooseFolder);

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
        return Run(loop, options, end);
    }

    private static int Run(FrameLoop loop, ClientOptions options, RunEnd end)
    {
        StartScene.Load(loop);
        var player = options.Answers is { } answers ? UnattendedPlayer.Begin(answers, options.TimeLimitSeconds, end) : null;

        var exitCode = 0;
        if (BeginLoop())
        {
            using (player?.WatchTimeLimit(GameplayNotStarted))
                exitCode = loop.Run();
        }

        EndLoop();
        end.Give("the client has been closed, by its window or by Application.Quit");

        if (options.ScreenshotFile is { } file)
            SaveScreenshot(loop.Capture()!, file);

        return end.ExitCode ?? (player is { HasGameplayStarted: false } ? GameplayNotStarted : exitCode);
    }

    /// <summary>False when a signal has asked the client to stop already: then the loop is not to run at all.</summary>
    private static bool BeginLoop()
    {
        lock (Stopping)
        {
            if (_isStopAsked)
                return false;

            _loopThread = SynchronizationContext.Current;
            _hasLoopBegun = true;
            return true;
        }
    }

    private static void EndLoop()
    {
        lock (Stopping)
            _loopThread = null;

        _hasLoopEnded = true;
    }

    /// <summary>Two clients on one folder would overwrite each other's settings and preferences.</summary>
    private static IDisposable LockDataFolder(string folder)
    {
        if (ClientOptions.FileInTheWay(folder) is { } file)
            throw new UsageException($"The data folder {folder} cannot be used: {(file == folder ? "it" : file)} is a file.");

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

    /// <summary>
    /// In the editor mode the launcher expects the gameplay to be in the process already. The assemblies are where the built-in
    /// settings, read by now, would have them in downloaded content.
    /// </summary>
    private static void LoadLooseAssemblies(string contentFolder)
    {
        foreach (var name in SettingsUtils.HotUpdateSettings.HotUpdateAssemblies)
        {
            var location = ProcedureLoadAssembly.AssetPathOf(name);
            var file = Path.Combine(contentFolder, location);
            try
            {
                using var image = File.OpenRead(file);
                AssemblyLoadContext.Default.LoadFromStream(image);
            }
            catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new UsageException($"The editor mode cannot load {name}: it reads only the sample's loose content, which"
                    + $" the build lays out in {contentFolder}, and that has no {location}. Publish your own content and run"
                    + " it with --settings.");
            }
            catch (BadImageFormatException)
            {
                throw new UsageException($"The editor mode cannot load {name}: {file} is not an assembly.");
            }
            catch (Exception exception) when (exception.IsFileError())
            {
                throw new UsageException($"The editor mode cannot load {name}: {exception.Message}");
            }
        }
    }

    /// <summary>
    /// The first signal ends the run in good order: it stops the loop, or keeps it from starting. A client that has not ended
    /// a few seconds later, or that gets a second signal, ends at once: a gameplay that keeps the main thread cannot hold it.
    /// An unattended run that a signal ends gives the signal's exit code, for the gameplay has not taken over.
    /// </summary>
    private static PosixSignalRegistration QuitOn(PosixSignal signal, int signalNumber, RunEnd end) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            var isFirst = Interlocked.Increment(ref _signalsReceived) == 1;
            if (isFirst)
            {
                var exitCode = end.IsUnattended ? EndedBySignal + signalNumber : (int?)null;
                Stop(end, $"{signal} has asked the client to stop", exitCode);
            }

            var patienceSeconds = isFirst ? ForcedExit.PatienceSeconds : 0;
            _ = new ForcedExit(TimeSpan.FromSeconds(patienceSeconds), LastLine, EndedBySignal + signalNumber);

            string LastLine()
            {
                var asked = $"{signal} has asked the client to stop, and in {patienceSeconds} seconds";
                var reason = (isFirst, _hasLoopBegun, _hasLoopEnded) switch
                {
                    (false, _, _) => $"{signal} has come after an earlier signal to stop",
                    (true, _, true) => $"{asked} its shut-down has not ended",
                    (true, true, false) => $"{asked} the gameplay has not given the main thread back",
                    (true, false, false) => $"{asked} the client has not finished starting",
                };
                return end.ForcedLine(reason);
            }
        });

    private static void Stop(RunEnd end, string reason, int? exitCode)
    {
        lock (Stopping)
        {
            _isStopAsked = true;
            end.Give(reason, exitCode);
            _loopThread?.Post(static _ => Application.Quit(), null);
        }
    }

    /// <param name="path">Checked with the options already.</param>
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
