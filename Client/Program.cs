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

    private static void Main(string[] args)
    {
        // First of all: a signal that comes while the options are read ends the client too, with a line.
        var end = RunEnd.Begin();
        TerminalLog.TakeConsole();
        EngineLog.Written += TerminalLog.Write;
        int exitCode;
        try
        {
            if (ClientOptions.Parse(args) is { } options)
            {
                // Before anything is made: from now on an unattended run's last line says why it ends, whenever a signal comes.
                end.SetUnattended(options.Answers is not null);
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

        // Everything else has been written by now, the shut-down's lines as well. Whatever threads the gameplay has left, the
        // process ends here.
        end.Exit(exitCode);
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
        end.KeepSignalHandlersFirst();
        var player = options.Answers is { } answers ? UnattendedPlayer.Begin(answers, options.TimeLimitSeconds, end) : null;

        var exitCode = 0;
        if (end.BeginLoop())
        {
            using (player?.WatchTimeLimit(GameplayNotStarted))
                exitCode = loop.Run();
        }

        end.Give("the client has been closed, by its window or by Application.Quit");
        exitCode = end.ExitCode ?? (player is { HasGameplayStarted: false } ? GameplayNotStarted : exitCode);
        end.EndLoop(exitCode);

        if (options.ScreenshotFile is { } file)
            SaveScreenshot(loop.Capture()!, file);

        return exitCode;
    }

    /// <summary>Two clients on one folder would overwrite each other's settings and preferences.</summary>
    private static IDisposable LockDataFolder(string folder)
    {
        if (FilePaths.FileInTheWay(folder) is { } file)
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
