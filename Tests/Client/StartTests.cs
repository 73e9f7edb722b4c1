/*
 * Runs the client as a real headless process on a temporary data folder and judges it by its exit
 * code, its logged lines, the requests the server received and the settings.json it leaves. Where
 * a test starts the client twice on one folder, the second start meets the state of the first.
 * `Setting` reads that file back after the client has ended.
 */
using System.Text.Json;
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class StartTests
{
    [Theory]
    [InlineData("host")]
    [InlineData("offline")]
    [InlineData("web")]
    [InlineData("editor")]
    public async Task Every_play_mode_reaches_the_gameplay_without_a_complaint_and_does_so_again(string playMode)
    {
        using var data = new TempFolder();
        for (var start = 0; start < 2; start++)
        {
            using var client = ClientProcess.Headless(data.Path, "--play-mode", playMode, "--unattended");
            await client.ExpectExitAsync(0);

            var run = new ClientRun(client.Lines);
            run.Expect("The screen is up");
            Assert.Empty(run.Complaints);
        }

        // Both values must be JSON strings, as `GetString` throws on a number.
        Assert.Equal("2", Setting(data.Path, "app_funnel"));
        Assert.Matches("^[123]$", Setting(data.Path, "FRAME_SIZE"));
    }

    [Fact]
    public async Task The_sample_is_signed_anew_when_its_key_and_its_client_secret_have_gone()
    {
        using var data = new TempFolder();
        for (var start = 0; start < 2; start++)
        {
            using var client = ClientProcess.Headless(data.Path, "--unattended");
            await client.ExpectExitAsync(0);
            new ClientRun(client.Lines).Expect("The screen is up");

            // Without the download cache, the version has to come from the server, signed with the new key.
            File.Delete(Path.Combine(data.Path, "LocalBackend", "content.key"));
            File.Delete(Path.Combine(data.Path, "LocalBackend", "published.client-secret"));
            // Unlike `File.Delete`, this throws when its target is missing, so a start that left
            // no Packages folder fails here.
            Directory.Delete(Path.Combine(data.Path, "Packages"), recursive: true);
        }
    }

    [Fact]
    public async Task A_start_fetches_only_the_bundles_that_it_lacks_and_shows_no_secret()
    {
        await using var deployment = new TestDeployment();
        using (var client = ClientProcess.Headless(deployment.DataFolder, "--settings", deployment.SettingsFile))
        {
            await client.LineAsync("The background download is complete");
            var settings = JsonElement.Parse(File.ReadAllText(deployment.SettingsFile));
            Assert.DoesNotContain(settings.GetProperty("CLIENT_SECRET").GetString()!, client.Output);
        }

        // A copy of the paths requested so far, which later starts do not change.
        var fetched = Bundles();
        // Equal only if no bundle was requested twice.
        Assert.Equal(fetched.Distinct(), fetched);

        (await deployment.RunAsync(0)).Expect("First pack: not found any download files !", ScreenIsUp("one"));
        Assert.Equal(fetched, Bundles());

        // Only the version file changes, and it is a bundle of its own, hence one file and one
        // more request.
        deployment.Publish("two");
        (await deployment.RunAsync(0)).Expect("First pack: 1 files", ScreenIsUp("two"));
        Assert.Equal(fetched.Length + 1, Bundles().Length);

        string[] Bundles() => [.. deployment.Server.Requests.Where(request => request.IsBundle).Select(request => request.Path)];
    }

    /// <summary>
    /// A stored Chinese beats a Korean device. A stored German gives en and is rewritten as
    /// English, while a stored Klingon gives way to the device's ko yet stays in the file.
    /// </summary>
    [Theory]
    [InlineData("Japanese", null, "jp", null)]
    [InlineData("German", null, "en", null)]
    [InlineData("Korean", "Chinese", "cn", "Chinese")]
    [InlineData("Korean", "German", "en", "English")]
    [InlineData("Korean", "Klingon", "ko", "Klingon")]
    public async Task The_stored_language_wins_over_the_devices_when_it_is_supported(
        string ofDevice, string? stored, string regionCode, string? storedAfterwards)
    {
        using var data = new TempFolder();
        if (stored is not null)
            data.Write("settings.json", $$"""{"Setting.Language":"{{stored}}"}""");

        using var client = ClientProcess.Headless(data.Path, "--play-mode", "editor", "--language", ofDevice, "--unattended");
        await client.ExpectExitAsync(0);

        Assert.Contains($"测试log,regionCode={regionCode}", client.Lines);
        Assert.Equal(storedAfterwards, Setting(data.Path, "Setting.Language"));
    }

    /// <summary>
    /// The key is one flat name, dot included. A missing key gives null, but a missing file throws.
    /// </summary>
    private static string? Setting(string dataFolder, string key) =>
        JsonElement.Parse(File.ReadAllText(Path.Combine(dataFolder, "settings.json"))).TryGetProperty(key, out var value)
            ? value.GetString()
            : null;
}
