/*
 * Sends SIGINT and SIGTERM to a running client at chosen moments and checks its exit code, its
 * last line and how long it took to end. Each test waits for a printed line or an opened pipe
 * before it signals, so the signal lands in a known phase: while starting, during the gameplay, or
 * after the last line. An unattended run reports its end in an "[unattended] Ending:" line, while
 * an attended one prints a line of its own only when the end is forced.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Qel.Testing;
using static Client.Tests.ClientProcess;
using static Client.Tests.TestDeployment;
using static Qel.Testing.TestAssembly;

namespace Client.Tests;

public class SignalTests
{
    private const string FirstLine = "AssetsComponent Run Mode";
    private const string Stop = " has asked the client to stop";
    private const string Stuck = ", and in 3 seconds the gameplay has not given the main thread back.";
    private const string Forced = "The client ends without its shut-down: ";
    private const string IdleLine = TestAssembly.IdleLine;

    // Long enough for a forced end after the patience, short enough that a client that does not end is not waited for long.
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The codes follow the convention of 128 plus the signal number: 143 for SIGTERM, 130 for
    /// SIGINT. An attended client that shuts down in order ends with 0 and adds no line, so the
    /// gameplay's line stays the last. Null leaves the last line unchecked.
    /// </summary>
    [Theory]
    [InlineData(false, Leftover.None, true, SIGTERM, FirstLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, Leftover.None, true, SIGINT, TestAssembly.IdleLine, 1, 130, "[unattended] Ending: SIGINT" + Stop + ".")]
    [InlineData(false, Leftover.None, false, SIGTERM, TestAssembly.IdleLine, 1, 0, TestAssembly.IdleLine)]
    [InlineData(true, Leftover.None, true, SIGTERM, TestAssembly.StuckLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + Stuck)]
    [InlineData(true, Leftover.None, false, SIGINT, TestAssembly.StuckLine, 1, 130, Forced + "SIGINT" + Stop + Stuck)]
    [InlineData(true, Leftover.None, false, SIGINT, TestAssembly.StuckLine, 2, 130, Forced + "SIGINT has come after an earlier signal")]
    [InlineData(false, Leftover.BusyThread, true, SIGTERM, TestAssembly.IdleLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, Leftover.BusyThread, false, SIGTERM, TestAssembly.IdleLine, 1, 0, null)]
    [InlineData(false, Leftover.ConsoleHolder, true, SIGTERM, TestAssembly.IdleLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop)]
    [InlineData(false, Leftover.BlockingExitHandler, true, SIGINT, TestAssembly.IdleLine, 1, 130, "[unattended] Ending: SIGINT" + Stop + ".")]
    [InlineData(false, Leftover.BlockingExitHandler, false, SIGINT, TestAssembly.IdleLine, 1, 0, TestAssembly.IdleLine)]
    [InlineData(false, Leftover.BlockingSignalHandlers, true, SIGTERM, IdleLine, 1, 143, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, Leftover.BlockingSignalHandlers, false, SIGINT, IdleLine, 1, 0, IdleLine)]
    public async Task A_signal_ends_the_client_in_good_order_and_one_whose_gameplay_keeps_the_main_thread_within_seconds(
        bool isStuck, Leftover leftover, bool isUnattended, int signal, string signalledAt, int times, int exitCode, string? lastLine)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, isStuck ? TestAssembly.BuildStuck("Stuck") : TestAssembly.BuildIdle("Idle", leftover));
        deployment.Publish();

        using var client = isUnattended
            ? deployment.Start()
            : Headless(deployment.DataFolder, "--settings", deployment.SettingsFile);
        // Waiting for this line fixes the phase in which the signal arrives; it also makes the
        // test fail early, with the output, if the client ends before.
        await client.LineAsync(signalledAt);
        var signalled = Stopwatch.GetTimestamp();
        client.Signal(signal);
        for (var time = 1; time < times; time++)
        {
            // Apart, as a person presses twice: sent at once, two of the same could arrive as one.
            await Task.Delay(500);
            client.Signal(signal);
        }

        await client.ExpectExitAsync(exitCode, Within);
        // Counted from the first signal, so it includes the 3 seconds of patience and, with two
        // signals, the half second between them.
        Assert.InRange(Stopwatch.GetElapsedTime(signalled).TotalSeconds, 0, 10);
        if (lastLine is not null)
            Assert.StartsWith(lastLine, client.Lines[^1]);
    }

    [Fact]
    public async Task A_signal_after_the_last_line_ends_the_client_at_once_with_the_runs_exit_code()
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, TestAssembly.BuildIdle("Idle", Leftover.BlockingExitHandler));
        deployment.Publish();

        // The gameplay's exit handler keeps the process from ending by itself, after the last line, for a while.
        using var client = deployment.Start();
        await client.LineAsync(TestAssembly.IdleLine);
        client.Signal(SIGTERM);
        // The ending line must be out before the second signal, or that one would arrive during
        // the shut-down and test something else.
        var ending = await client.LineAsync("[unattended] Ending:");
        var signalled = Stopwatch.GetTimestamp();
        client.Signal(SIGINT);

        // The code stays 143, that of the first signal; the later SIGINT does not turn it into
        // 130.
        await client.ExpectExitAsync(143, Within);
        Assert.InRange(Stopwatch.GetElapsedTime(signalled).TotalSeconds, 0, 2);
        Assert.Equal("[unattended] Ending: SIGTERM" + Stop + ".", ending);
        // The second signal has added no line of its own.
        Assert.Equal(ending, client.Lines[^1]);
    }

    /// <summary>
    /// In the last row the client has not yet read --unattended when it is forced to end, so its
    /// line is the one for an attended run.
    /// </summary>
    [Theory]
    [InlineData(false, true, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, false, "[unattended] Ending: SIGTERM" + Stop + ", and in 3 seconds the client has not finished starting.")]
    [InlineData(true, true, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(true, false, Forced + "SIGTERM" + Stop + ", and in 3 seconds the client has not finished starting.")]
    public async Task A_signal_before_the_frame_loop_ends_the_client_with_its_line(
        bool isBeforeTheOptions, bool isPipeWritten, string lastLine)
    {
        using var folder = new TempFolder();
        var pipeFile = folder.PathOf(isBeforeTheOptions ? "options" : "settings.json");
        // A named pipe holds the client in its read at a known point of the start-up. The mode is
        // octal 600: its owner may read and write.
        Assert.True(MakeFifo(pipeFile, 0b110_000_000) == 0, "The pipe was not made.");

        // The options are read first of all when they come in a response file; the settings right after them.
        string[] options = ["--headless", "--data", folder.PathOf("data")];
        using var client = isBeforeTheOptions
            ? new ClientProcess([$"@{pipeFile}"])
            : new ClientProcess([.. options, "--settings", pipeFile, "--unattended"]);

        // The pipe opens once the client has opened it.
        var opening = Task.Run(() => new FileStream(pipeFile, FileMode.Open, FileAccess.Write));
        await Task.WhenAny(opening, client.ExitAsync());
        Assert.True(opening.IsCompleted, $"The client did not read the pipe:\n{client.Output}");
        await using (var pipe = await opening)
        {
            // The client has the pipe open but no data yet, so the signal comes before the frame
            // loop.
            client.Signal(SIGTERM);

            // Shut at once, the pipe would give the client an empty file: in its place it waits for a forced end.
            if (!isPipeWritten)
                await client.ExitAsync(Within);
            else if (isBeforeTheOptions)
                pipe.Write(Encoding.UTF8.GetBytes(string.Join('\n', [.. options, "--settings", WriteSettings(folder), "--unattended"])));
            else
                pipe.Write(SettingsBytes());
        }

        await client.ExpectExitAsync(143, Within);
        Assert.Equal(lastLine, client.Lines.LastOrDefault());
        // Exactly one closing line of either kind, so an ordinary ending and a forced one cannot
        // both be reported.
        Assert.Single(client.Lines, line => line.StartsWith("[unattended] Ending:") || line.StartsWith(Forced));
    }

    /// <summary>
    /// Writes an ordinary file, since in this case the pipe carries the options, one to a line, and
    /// the settings they name have to be readable at once.
    /// </summary>
    private static string WriteSettings(TempFolder folder)
    {
        var file = folder.PathOf("settings.json");
        File.WriteAllBytes(file, SettingsBytes());
        return file;
    }

    private static byte[] SettingsBytes() => JsonSerializer.SerializeToUtf8Bytes(new { CONTENT_PUBLIC_KEY = AnyPublicKey() });

    /// <summary>Settings for the host mode have to name one.</summary>
    private static string AnyPublicKey()
    {
        // A new key pair for each call, of which only the public half is kept; these runs are
        // stopped before the frame loop.
        using var key = ECDsa.Create();
        return key.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
