using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Qel.Testing;
using static Client.Tests.ClientProcess;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class SignalTests
{
    private const string FirstLine = "AssetsComponent Run Mode";
    private const string Stop = " has asked the client to stop";
    private const string Stuck = ", and in 3 seconds the gameplay has not given the main thread back.";
    private const string Forced = "The client ends without its shut-down: ";

    [Theory]
    [InlineData(false, true, SIGTERM, FirstLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, true, SIGINT, TestAssembly.IdleLine, 1, 130, "[unattended] Ending: SIGINT" + Stop + ".")]
    [InlineData(false, false, SIGTERM, TestAssembly.IdleLine, 1, 0, TestAssembly.IdleLine)]
    [InlineData(true, true, SIGTERM, TestAssembly.StuckLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + Stuck)]
    [InlineData(true, false, SIGINT, TestAssembly.StuckLine, 1, 130, Forced + "SIGINT" + Stop + Stuck)]
    [InlineData(true, false, SIGINT, TestAssembly.StuckLine, 2, 130, Forced + "SIGINT has come after an earlier signal to stop.")]
    public async Task A_signal_ends_the_client_in_good_order_and_one_whose_gameplay_keeps_the_main_thread_within_seconds(
        bool isStuck, bool isUnattended, int signal, string signalledAt, int times, int exitCode, string lastLine)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, isStuck ? TestAssembly.BuildStuck("Stuck") : TestAssembly.BuildIdle("Idle"));
        deployment.Publish();

        using var client = isUnattended
            ? deployment.Start()
            : Headless(deployment.DataFolder, "--settings", deployment.SettingsFile);
        await client.LineAsync(signalledAt);
        var signalled = Stopwatch.GetTimestamp();
        client.Signal(signal);
        for (var time = 1; time < times; time++)
        {
            // Apart, as a person presses twice: sent at once, two of the same could arrive as one.
            await Task.Delay(500);
            client.Signal(signal);
        }

        await client.ExpectExitAsync(exitCode);
        Assert.InRange(Stopwatch.GetElapsedTime(signalled).TotalSeconds, 0, 10);
        Assert.StartsWith(lastLine, client.Lines[^1]);
    }

    [Theory]
    [InlineData(true, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, "[unattended] Ending: SIGTERM" + Stop + ", and in 3 seconds the client has not finished starting.")]
    public async Task A_signal_before_the_frame_loop_ends_an_unattended_run_with_its_line(
        bool areSettingsGiven, string lastLine)
    {
        using var folder = new TempFolder();
        var settings = folder.PathOf("settings.json");
        Assert.True(MakeFifo(settings, 0b110_000_000) == 0, "The pipe was not made.");
        using var client = Headless(folder.PathOf("data"), "--settings", settings, "--unattended");

        // The client reads its settings before it does anything else, and the pipe opens once the client has opened it.
        var opening = Task.Run(() => new FileStream(settings, FileMode.Open, FileAccess.Write));
        await Task.WhenAny(opening, client.ExitAsync());
        Assert.True(opening.IsCompleted, $"The client did not read its settings:\n{client.Output}");
        await using (var pipe = await opening)
        {
            client.Signal(SIGTERM);

            // Shut at once, the pipe would give the client an empty file: in its place it waits for a forced end.
            if (areSettingsGiven)
                pipe.Write(JsonSerializer.SerializeToUtf8Bytes(new { CONTENT_PUBLIC_KEY = AnyPublicKey() }));
            else
                await client.ExitAsync();
        }

        await client.ExpectExitAsync(143);
        Assert.Equal(lastLine, client.Lines.LastOrDefault());
        Assert.Single(client.Lines, line => line.StartsWith("[unattended] Ending:"));
    }

    /// <summary>Settings for the host mode have to name one.</summary>
    private static string AnyPublicKey()
    {
        using var key = ECDsa.Create();
        return key.ExportSubjectPublicKeyInfoPem();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
