using System.Diagnostics;
using Qel.Testing;
using static Client.Tests.ClientProcess;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class SignalTests
{
    private const string Stop = " has asked the client to stop";
    private const string Stuck = ", and in 3 seconds the gameplay has not given the main thread back.";
    private const string Forced = "The client ends without its shut-down: ";

    [Theory]
    [InlineData(false, true, SIGTERM, 1, 0, "[unattended] Ending: SIGTERM" + Stop + ".")]
    [InlineData(false, false, SIGTERM, 1, 0, "[Version] InternalGameVersion")]
    [InlineData(true, true, SIGTERM, 1, 143, "[unattended] Ending: SIGTERM" + Stop + Stuck)]
    [InlineData(true, false, SIGINT, 1, 130, Forced + "SIGINT" + Stop + Stuck)]
    [InlineData(true, false, SIGINT, 2, 130, Forced + "SIGINT has come after an earlier signal to stop.")]
    public async Task A_signal_ends_the_client_in_good_order_and_one_whose_gameplay_keeps_the_main_thread_within_seconds(
        bool isStuck, bool isUnattended, int signal, int times, int exitCode, string lastLine)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, isStuck ? TestAssembly.BuildStuck("Stuck") : TestAssembly.BuildIdle("Idle"));
        deployment.Publish();

        using var client = isUnattended
            ? deployment.Start()
            : Headless(deployment.DataFolder, "--settings", deployment.SettingsFile);
        await client.LineAsync(isStuck ? TestAssembly.StuckLine : "[Version] InternalGameVersion");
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
}
