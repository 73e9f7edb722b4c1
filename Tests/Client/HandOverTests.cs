/*
 * Checks the step from the start-up to the gameplay: broken or unsuitable files, a gameplay that
 * never takes over, one that blocks, and one that ends the process. Each test puts a replacement
 * file into a deployment, publishes it, runs the client and reads the outcome from its exit code,
 * its dialogs and its last line. Most use a run that is awaited to its end; the tests of leftovers
 * start the process themselves, to bound the wait and to look at the very last line.
 */
using Qel.Testing;
using static Client.Tests.TestDeployment;
using static Qel.Testing.TestAssembly;

namespace Client.Tests;

public class HandOverTests
{
    /// <summary>
    /// The last value counts how often launch step 3 is logged. A broken main assembly sends each
    /// of the two confirmed retries back through that step, which makes 1 + 2 = 3; broken metadata
    /// is retried without it, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData(MainAssembly, "Required assembly unavailable: Sample.dll.", 3)]
    [InlineData(Metadata, "AOT metadata unavailable: QelLibs.dll. Load AOT metadata failed: QelLibs.dll, code=BadImage", 1)]
    public async Task A_broken_file_is_retried_in_its_own_way_for_as_long_as_the_player_confirms(
        string broken, string reason, int downloadRounds)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(broken, "no assembly"u8.ToArray());
        deployment.Publish();

        var run = await deployment.RunAsync(3, "confirm confirm cancel");
        // Two confirmed dialogs and the cancelled one make three.
        Assert.Equal(3, run.Lines.Count(line => line.StartsWith("[dialog]") && line.Contains(reason)));
        Assert.Equal(downloadRounds, run.Lines.Count(line => line.Contains("launch step 3")));
        Assert.Equal("[unattended] Ending: the answer cancel has closed the client.", run.Lines[^1]);
    }

    [Theory]
    [InlineData(MainAssembly, "Main logic type 'GameApp' missing.")]
    [InlineData(VersionFile, "JsonReaderException")]
    public async Task A_start_up_that_has_stopped_for_good_ends_an_unattended_run(string replaced, string complaint)
    {
        await using var deployment = new TestDeployment();
        // The metadata file's content stands in for the replaced file. In place of the main
        // assembly it leads to the complaint about the missing GameApp type; in place of the
        // version file it fails to parse as JSON.
        deployment.Put(replaced, Original(Metadata));
        deployment.Publish();

        var run = await deployment.RunAsync(3, "confirm");
        // Called without ids, this demands that no dialog was shown at all, so the "confirm" given
        // to the run has nothing to answer.
        run.ExpectDialogs();
        run.Expect(complaint, "stopped for good");
    }

    [Fact]
    public async Task A_library_that_the_gameplay_needs_and_the_content_lacks_is_named_with_where_it_goes()
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, TestAssembly.BuildNeeding("Sample", "Helper"));
        deployment.Publish();

        var run = await deployment.RunAsync(3);
        run.ExpectDialogs();
        run.Expect(
            "error: GameApp.StartGameLogic failed: the gameplay needs the assembly Helper, which neither the content's"
                + " hotUpdate.assemblies nor the client holds.",
            "error: Add Helper.dll to the content at Assets/Hotfix/Helper.dll.bytes and name it in hotUpdate.assemblies of",
            "before the assemblies that use it",
            "CopyLocalLockFileAssemblies",
            "stopped for good");
        // Stack trace lines start with "at " after their indent; the player's log should hold the
        // advice alone.
        Assert.DoesNotContain(run.Lines, line => line.TrimStart().StartsWith("at "));
    }

    [Fact]
    public async Task A_resource_version_with_a_line_break_stays_within_the_lines_that_show_it()
    {
        // The same text as the genuine last line. Were the line break in the version printed raw,
        // two lines would start this way; the check below accepts exactly one.
        const string Forged = "[unattended] Ending: the gameplay has taken over.";
        await using var deployment = new TestDeployment();
        deployment.Publish($"1.0\n{Forged}");

        var run = await deployment.RunAsync(0);
        Assert.Equal([Forged], run.Lines.Where(line => line.StartsWith("[unattended] Ending:")));
        run.Expect($@"ResourceVersion: 1.0\u000A{Forged}; BuildId: 7", ScreenIsUp($@"1.0\u000A{Forged}"));
    }

    /// <summary>
    /// With a silent server the run never gets as far as the gameplay, so the message names the
    /// start-up instead. The limit of 1 also covers the singular "1 second".
    /// </summary>
    [Theory]
    [InlineData(false, 20, "20 seconds", "the gameplay to take over, which it does by hiding the launch UI with UILoadMgr")]
    [InlineData(true, 2, "2 seconds", "the start-up to reach the gameplay, in Procedure")]
    [InlineData(true, 1, "1 second", "the start-up to reach the gameplay, in Procedure")]
    public async Task An_unattended_run_that_the_gameplay_has_not_taken_over_ends_at_its_time_limit_and_says_why(
        bool isServerSilent, int timeLimitSeconds, string timeLimit, string awaited)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, TestAssembly.BuildIdle("Idle"));
        deployment.Publish();
        if (isServerSilent)
            deployment.Server.Misbehave(".bundle", Fault.Silent);

        // A client in a process of its own counts in real time. The game logic starts some two seconds in, so the idle
        // gameplay's limit comes well after it, even on a machine that is busy with other tests.
        var run = await deployment.RunAsync(3, $"--time-limit {timeLimitSeconds}");
        run.ExpectDialogs();
        run.Expect($"Ending: the time limit of {timeLimit} is up, and the run was still waiting for {awaited}");
    }

    /// <summary>
    /// A stuck gameplay keeps the main thread, which changes the reason in the last line. The
    /// leftovers go with an idle gameplay, whose run must give the ordinary reason and still end in
    /// time.
    /// </summary>
    [Theory]
    [InlineData(true, Leftover.None, "the gameplay has not given the main thread back.")]
    [InlineData(false, Leftover.BusyThread, "the run was still waiting for the gameplay to take over, which it does by")]
    [InlineData(false, Leftover.ConsoleHolder, "the run was still waiting for the gameplay to take over, which it does by")]
    [InlineData(false, Leftover.BlockingExitHandler, "the run was still waiting for the gameplay to take over, which it does by")]
    [InlineData(false, Leftover.BlockingQuitHandler, "the run was still waiting for the gameplay to take over, which it does by")]
    public async Task A_gameplay_cannot_hold_an_unattended_run_past_its_time_limit(bool isStuck, Leftover leftover, string why)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, isStuck ? TestAssembly.BuildStuck("Stuck") : TestAssembly.BuildIdle("Idle", leftover));
        deployment.Publish();

        // The limit must come once the gameplay has begun. A busy machine takes longer to get there, and then the limit is
        // raised until it does.
        for (var timeLimitSeconds = 4; ; timeLimitSeconds *= 2)
        {
            // Each attempt is a new process on the same deployment, disposed at the end of its
            // pass, also when the pass ends in continue.
            using var client = deployment.Start($"--time-limit {timeLimitSeconds}");
            // The 20 seconds on top are room for starting and ending. A client held open for
            // longer is killed, and the test fails.
            var exitCode = await client.ExitAsync(TimeSpan.FromSeconds(timeLimitSeconds + 20));
            var gameplayLine = isStuck ? TestAssembly.StuckLine : TestAssembly.IdleLine;
            // The limits tried are 4, 8, 16 and 32 seconds. Without the gameplay's line the limit
            // came too early and the attempt proves nothing; at 32 there is no further attempt,
            // and the checks below decide.
            if (!client.Lines.Contains(gameplayLine) && timeLimitSeconds < 32)
                continue;

            Assert.True(exitCode == 3, $"The client ended with {exitCode}:\n{client.Output}");
            Assert.StartsWith($"[unattended] Ending: the time limit of {timeLimitSeconds} seconds is up, and {why}", client.Lines[^1]);
            return;
        }
    }

    /// <summary>
    /// An end that the client did not begin is still its own: the last line comes, nothing after it, and the process ends with
    /// the code that the end calls for.
    /// </summary>
    [Theory]
    [InlineData(Leftover.ExitingThread, TestAssembly.ExitCodeOfItsOwn, "the gameplay has ended the process, with exit code 42.")]
    [InlineData(Leftover.FailingThread, 134, "an exception that nothing caught has ended the client.")]
    [InlineData(Leftover.ExitingMainThread, TestAssembly.ExitCodeOfItsOwn, "the gameplay has ended the process, with exit code 42.")]
    [InlineData(Leftover.ExitingPastBlockingHandler, TestAssembly.ExitCodeOfItsOwn,
        "the gameplay has ended the process, with exit code 42.")]
    [InlineData(Leftover.ExitingFinalizer, TestAssembly.ExitCodeOfItsOwn,
        "the gameplay has ended the process, with exit code 42.")]
    public async Task A_gameplay_that_ends_the_process_itself_gets_the_last_line_of_the_run(
        Leftover leftover, int exitCode, string why)
    {
        await using var deployment = new TestDeployment();
        deployment.Put(MainAssembly, TestAssembly.BuildIdle("Idle", leftover));
        deployment.Publish();

        using var client = deployment.Start("--time-limit 60");
        // The wait is shorter than the run's own limit of 60 seconds, so an end brought about by
        // that limit cannot pass for one that the gameplay caused.
        var exited = await client.ExitAsync(TimeSpan.FromSeconds(40));

        Assert.True(exited == exitCode, $"The client ended with {exited}:\n{client.Output}");
        // Equality with the very last line also proves that nothing was printed after it.
        Assert.Equal($"[unattended] Ending: {why}", client.Lines[^1]);
        if (leftover == Leftover.FailingThread)
            Assert.Contains(client.Lines, line => line.Contains(TestAssembly.FailureMessage, StringComparison.Ordinal));
    }
}
