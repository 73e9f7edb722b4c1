using System.Diagnostics;
using Qel.Testing;

namespace Benchmarks;

/// <summary>
/// The peak memory of a whole <c>Backend publish</c>: of content with one file of 900 MiB against the sample's, which publish
/// streams through hashing and staging, so that its peak does not grow with the size of a file. Whole processes are measured,
/// so this runs by itself.
/// </summary>
internal static class PublishMemoryBenchmark
{
    public const string Command = "publish-memory";

    private const long LargeFileBytes = 900L << 20;
    private const double Target = 4;
    private const int Runs = 3;

    private static string BinFolder => Path.Combine(AppContext.BaseDirectory, "..", "..");

    private static string Backend => Path.Combine(BinFolder, "Backend", "release", "Backend.dll");

    private static string SampleContent => Path.Combine(BinFolder, "..", "content");

    public static void Run()
    {
        using var folder = new TempFolder();

        // A sparse file costs neither the disk nor the time to make it, and is read like any other.
        var large = folder.PathOf("large");
        Directory.CreateDirectory(Path.Combine(large, "Assets"));
        File.Copy(Path.Combine(SampleContent, "Assets", "Version.json"), Path.Combine(large, "Assets", "Version.json"));
        File.WriteAllText(
            Path.Combine(large, "bundles.json"), """{ "bundles": [{ "name": "boot", "tags": ["Boot"], "paths": ["Assets"] }] }""");
        using (var file = File.Create(Path.Combine(large, "Assets", "large.bin")))
            file.SetLength(LargeFileBytes);

        var sample = Median(folder, SampleContent);
        var oneLargeFile = Median(folder, large);
        Console.WriteLine($"Medians of {Runs} publishes into an empty folder");
        Console.WriteLine($"Peak memory of publishing the sample: {sample:F0} MB");
        Console.WriteLine(
            $"Peak memory of publishing one file of 900 MiB: {oneLargeFile:F0} MB, {oneLargeFile / sample:F2} times the sample's"
            + $" (the target is at most {Target}).");
    }

    private static double Median(TempFolder folder, string content)
    {
        var runs = Enumerable.Range(0, Runs).Select(_ => Measure(folder, content)).Order().ToArray();
        return runs[Runs / 2];
    }

    /// <summary>
    /// The process's high-water mark of resident memory, read until it ends; it only grows, so the last reading is its peak but
    /// for the last few milliseconds, in which a publish only exits.
    /// </summary>
    private static double Measure(TempFolder folder, string content)
    {
        var output = folder.PathOf(Path.GetRandomFileName());
        string[] arguments =
            [Backend, "publish", "--content", content, "--out", output, "--key", output + ".key"];
        using var process = Process.Start(
            new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var said = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
        var peakKilobytes = 0L;
        while (!process.HasExited)
        {
            peakKilobytes = Math.Max(peakKilobytes, HighWaterMarkOf(process.Id) ?? 0);
            Thread.Sleep(5);
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The publish of '{content}' ended with {process.ExitCode}: {said.Result[1]}");

        Directory.Delete(output, recursive: true);
        return peakKilobytes / 1024.0;
    }

    private static long? HighWaterMarkOf(int processId)
    {
        try
        {
            var line = File.ReadLines($"/proc/{processId}/status").FirstOrDefault(line => line.StartsWith("VmHWM:"));
            return line is null ? null : long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
