/*
 * Runs the client against a test server and checks when it asks before downloading, when it starts
 * by itself, and what it does when a download fails. Each test publishes content, sets the version
 * reply or a server fault, then runs the client. The runs of one test share its deployment, so
 * what an earlier run has downloaded decides what a later one still needs, and their order
 * matters.
 */
using System.Text.RegularExpressions;
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class DownloadRoadTests
{
    [Fact]
    public async Task A_full_download_is_always_asked_for_and_leaves_nothing_for_the_background()
    {
        await using var deployment = new TestDeployment();
        deployment.ReplyToVersionQuery(""" "play_while_download":0 """);

        (await deployment.RunAsync(3, "cancel")).ExpectDialogs(1007);
        Assert.DoesNotContain(deployment.Server.Requests, request => request.IsBundle);

        (await deployment.RunAsync(0, "confirm")).Expect("[后台下载] 全量下载模式，跳过后台后续包");
        (await deployment.RunAsync(0)).Expect("Not found any download files !");

        deployment.Publish("two");
        deployment.ReplyToVersionQuery(""" "play_while_download":0 """);
        (await deployment.RunAsync(0, "confirm")).Expect("Files: 1   Size: 0.1 MB", ScreenIsUp("two"));
    }

    [Fact]
    public async Task A_large_first_pack_is_asked_for_on_carrier_data_only()
    {
        await using var deployment = new TestDeployment();
        (await deployment.RunAsync(0, "--network carrier")).Expect("auto start, wifi=False");

        // 10 << 20 is 10485760 bytes, the largest size here that still starts by itself on carrier
        // data; one byte more, in the next step, brings up dialog 1007.
        PublishLarge(10 << 20, seed: 1);
        (await deployment.RunAsync(0, "--network carrier")).Expect("10485760 bytes, auto start");

        PublishLarge((10 << 20) + 1, seed: 2);
        (await deployment.RunAsync(0, "confirm --network carrier")).ExpectDialogs(1007);

        // One byte over 20 << 20, so the run logs 20971521 > 20971520, yet it goes on without an
        // answer because the network is not a carrier's.
        PublishLarge((20 << 20) + 1, seed: 3);
        (await deployment.RunAsync(0)).Expect("Boot payload exceeds startup budget: 20971521 > 20971520 bytes.", "wifi=True");

        void PublishLarge(int bytes, int seed)
        {
            deployment.Put("Assets/Large/large.bin", TestContent.Noise(bytes, seed));
            deployment.Publish();
        }
    }

    /// <summary>Four faults outlast the downloader's tries; beside the dialog, the log says which file failed, and why.</summary>
    [Theory]
    [InlineData(true, Fault.Altered, new[] { 1009 }, "the file does not have the SHA-256 that the manifest lists.")]
    [InlineData(false, Fault.Altered, new[] { 1007, 1009, 1007 }, "the file does not have the SHA-256 that the manifest lists.")]
    [InlineData(true, Fault.NotFound, new[] { 1009 }, "The server answered with status 404.")]
    public async Task A_failed_download_is_logged_and_goes_back_to_the_procedure_that_made_it(
        bool playWhileDownload, Fault fault, int[] dialogs, string reason)
    {
        await using var deployment = new TestDeployment();
        deployment.ReplyToVersionQuery(""" "play_while_download":0 """);
        await deployment.RunAsync(0, "confirm");

        deployment.Publish("two");
        // The bool is written as the string "True" or "False", not as the number 0 of the other
        // replies.
        deployment.ReplyToVersionQuery($""" "play_while_download":"{playWhileDownload}" """);
        deployment.Server.Misbehave(".bundle", fault, times: 4);

        var run = await deployment.RunAsync(0, "confirm confirm confirm");
        run.ExpectDialogs(dialogs);
        run.Expect(ScreenIsUp("two"));
        // The reason is expected on the line directly before the dialog, hence the index less one.
        // The dialogs have been checked by then, so a wrong sequence fails with the whole output
        // and not here.
        var dialog = Array.FindIndex(run.Lines, line => line.StartsWith("[dialog]") && line.Contains("Some game files"));
        var line = run.Lines[dialog - 1];
        // The back-reference \1 makes the address end in the same bundle name that the message
        // starts with.
        var expected = $@"^error: Downloading (\w+\.bundle) failed: http\S+/\1: {Regex.Escape(reason)}$";
        Assert.True(Regex.IsMatch(line, expected), $"Beside the dialog: {line}");
    }
}
