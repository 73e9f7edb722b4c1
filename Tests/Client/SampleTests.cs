/*
 * Checks that a missing picture does not stop the launch, and that one running client resumes its
 * background download once the server answers again. The process is started directly, so that the
 * server can be healed while it runs.
 */
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class SampleTests
{
    [Fact]
    public async Task The_screen_does_without_its_picture_and_the_download_goes_on_when_the_server_is_back()
    {
        const string Picture = "Assets/Scenery/vista.png";
        await using var deployment = new TestDeployment();
        await deployment.RunAsync(0);

        // The device has the whole first pack of this version, but not its picture.
        deployment.Put(Picture, [.. Original(Picture), 0]);
        deployment.Publish();
        deployment.Server.Misbehave(".bundle", Fault.Dropped);

        using var client = ClientProcess.Headless(deployment.DataFolder, "--settings", deployment.SettingsFile);
        await client.LineAsync(ScreenIsUp("one"));
        await client.LineAsync($"Going on without {Picture}");
        // Checked before the server heals; afterwards the line is expected.
        Assert.DoesNotContain("The background download is complete", client.Output);

        deployment.Server.Heal();
        await client.LineAsync("The background download is complete");
    }
}
