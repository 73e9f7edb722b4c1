/*
 * Runs the client with another build of its core library in place of the usual one, and checks how
 * the preview and no-hotfix variants treat the version service. Each test assembles a client
 * folder around the variant and passes it to the deployment's run.
 */
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class OtherBuildTests
{
    [Fact]
    public async Task A_preview_build_that_is_not_online_ignores_a_forced_update_and_the_platform()
    {
        await using var deployment = new TestDeployment();
        using var client = ClientWithCore("preview");
        deployment.ReplyToVersionQuery(""" "force_update":true """);

        var run = await deployment.RunAsync(0, clientFolder: client.Path);
        run.Expect("mode=preview", ScreenIsUp("one"));
        Assert.DoesNotContain("[版控]", run.Output);

        deployment.ReplyToVersionQuery(""" "version":"0.7.0" """);
        (await deployment.RunAsync(3, clientFolder: client.Path)).Expect("Version query failed: preview version series mismatch");
    }

    [Fact]
    public async Task A_build_without_hot_update_never_asks_the_version_service()
    {
        await using var deployment = new TestDeployment();
        using var client = ClientWithCore("no-hotfix");

        (await deployment.RunAsync(0, clientFolder: client.Path)).Expect(ScreenIsUp("one"));
        Assert.DoesNotContain(deployment.Server.Requests, request => request.Path == "/api/version/get");
    }

    /// <summary>
    /// Files are copied and inner folders only linked. The core library must be a real copy, since
    /// overwriting it through a link would change the build that the other tests run. The caller
    /// owns the folder and disposes it after its runs.
    /// </summary>
    private static TempFolder ClientWithCore(string variant)
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(ClientProcess.BuildFolder))
            File.Copy(file, folder.PathOf(Path.GetFileName(file)));

        foreach (var inner in Directory.GetDirectories(ClientProcess.BuildFolder))
            Directory.CreateSymbolicLink(folder.PathOf(Path.GetFileName(inner)), inner);

        var core = Path.Combine(ClientProcess.ArtifactsFolder, "bin", "QelLibs", variant, "QelLibs.dll");
        File.Copy(core, folder.PathOf("QelLibs.dll"), overwrite: true);
        return folder;
    }
}
