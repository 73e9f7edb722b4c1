using System.Diagnostics;
using Qel.Desktop;
using Qel.Engine;
using Qel.Testing;

namespace Benchmarks;

/// <summary>
/// A start with the content cached, from the process's start to the game logic's: its time against the splash's, and its peak
/// memory against a bare window's. Whole processes are measured, so this runs by itself, and needs a display.
/// </summary>
internal static class StartupBenchmark
{
    public const string Command = "startup";
    public const string BareWindowCommand = "bare-window";

    private const double SplashSeconds = 1.2;
    private const int Runs = 9;
    private const string WindowIsUp = "The window is up.";

    private static string ClientFolder => Path.Combine(AppContext.BaseDirectory, "..", "..", "Client", "release");

    public static void Run()
    {
        using var data = new TempFolder();
        string[] client = [Path.Combine(ClientFolder, "Client.dll"), "--data", data.Path];

        // The first start fills the cache, and the second finds the published sample unchanged for good.
        Measure(client, "The background download is complete");
        Measure(client, "The background download is complete");

        var start = Median(client, "The game logic starts");
        var bare = Median([typeof(StartupBenchmark).Assembly.Location, BareWindowCommand], WindowIsUp);
        Console.WriteLine($"Medians of {Runs} runs");
        Console.WriteLine($"Start to game logic: {start.Seconds:F2} s, {start.Seconds / SplashSeconds:F2} times the splash");
        Console.WriteLine($"Peak memory: {start.Megabytes:F0} MB, {start.Megabytes / bare.Megabytes:F2} times a bare window's");
    }

    /// <summary>The baseline: a window that draws one line of text, for as long as the splash lasts.</summary>
    public static void RunBareWindow()
    {
        using var desktop = DesktopHost.Open("Bare");
        var settings = new ApplicationSettings
        {
            PersistentDataFolder = Path.GetTempPath(),
            ResourceFolder = Path.Combine(ClientFolder, "Resources"),
        };
        using var loop = new FrameLoop(desktop.Host, settings);
        var canvas = new SceneObject("Canvas", transform: new CanvasRect());
        canvas.Add<Canvas>();
        canvas.Add(new Label { Text = WindowIsUp });
        AnnounceAsync().Forget();
        loop.Run();

        static async Task AnnounceAsync()
        {
            await Wait.Delay((long)(SplashSeconds * 1000));
            Console.WriteLine(WindowIsUp);
        }
    }

    private static (double Seconds, double Megabytes) Median(string[] arguments, string line)
    {
        var runs = Enumerable.Range(0, Runs).Select(_ => Measure(arguments, line)).ToArray();
        return (Middle(runs.Select(run => run.Seconds)), Middle(runs.Select(run => run.Megabytes)));

        static double Middle(IEnumerable<double> values) => values.Order().ElementAt(Runs / 2);
    }

    private static (double Seconds, double Megabytes) Measure(string[] arguments, string awaitedLine)
    {
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true })!;
        using var patience = new Timer(_ => process.Kill(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.Contains(awaitedLine))
                continue;

            var result = (Stopwatch.GetElapsedTime(start).TotalSeconds, process.PeakWorkingSet64 / (double)(1 << 20));
            process.Kill();
            process.WaitForExit();
            return result;
        }

        throw new InvalidOperationException($"{arguments[0]} ended without printing '{awaitedLine}'.");
    }
}
