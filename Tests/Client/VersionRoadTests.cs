/*
 * Runs the client against a test deployment whose replies are made to fail, and checks which
 * dialogs appear, what the log says and how the run ends. A test builds a deployment, spoils the
 * server, the settings file or the version reply, and then calls RunAsync with a script of answers
 * that are used up dialog by dialog. The first argument is 3 where the client gives up and 0 where
 * it goes through. Runs on one deployment build on each other, since the device keeps the version
 * that an earlier run installed.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Qel.Testing;
using static Client.Tests.TestDeployment;

namespace Client.Tests;

public class VersionRoadTests
{
    /// <summary>
    /// Two dialogs for three answers show that cancel ended the client: the last confirm finds
    /// nothing left to answer.
    /// </summary>
    [Theory]
    [InlineData(".version", 1014)]
    [InlineData("/api/version/get", 1018)]
    public async Task A_failing_request_is_retried_on_confirm_and_closes_the_client_on_cancel(string path, int dialog)
    {
        await using var deployment = new TestDeployment();
        deployment.Server.Misbehave(path, Fault.ServerError);
        (await deployment.RunAsync(3, "confirm cancel confirm")).ExpectDialogs(dialog, dialog);

        // The first fault has no limit and would outlast the retry, so it is lifted before a fault
        // that strikes once; the single confirm then meets a working server.
        deployment.Server.Heal();
        deployment.Server.Misbehave(path, Fault.Cut, times: 1);
        (await deployment.RunAsync(0, "confirm")).ExpectDialogs(dialog);
    }

    [Fact]
    public async Task Without_a_network_cancel_plays_what_the_device_has_and_confirm_asks_all_the_same()
    {
        await using var deployment = new TestDeployment();
        // The first run leaves "one" on the device. Publishing "two" afterwards makes the two
        // outcomes distinguishable: cancel must show "one", confirm must reach "two".
        await deployment.RunAsync(0);
        deployment.Publish("two");

        deployment.Server.Misbehave("", Fault.Dropped);
        var offline = await deployment.RunAsync(0, "cancel --network none");
        offline.ExpectDialogs(1020);
        offline.Expect("The device is not connected to the network", ScreenIsUp("one"));

        deployment.Server.Heal();
        // The altered manifest proves that confirm really asks the server although the network is
        // none: dialog 1018 can come up only after a request. The second confirm retries and gets
        // the unaltered manifest.
        deployment.Server.Misbehave(".manifest", Fault.Altered, times: 1);
        var online = await deployment.RunAsync(0, "confirm confirm --network none");
        online.ExpectDialogs(1020, 1018);
        online.Expect(ScreenIsUp("two"));
    }

    /// <summary>
    /// The flag comes as text, not at all (a version alone), and as a number. The blanks inside the
    /// raw strings keep the quotes of the JSON apart from the delimiters.
    /// </summary>
    [Theory]
    [InlineData(""" "force_update":"TRUE","force_url":"file:///bin/sh" """, "Blocked invalid force update URL: file:///bin/sh")]
    [InlineData("""  "version":"0.7.0"  """, "Blocked invalid force update URL: http://127.0.0.1")]
    [InlineData(""" "force_update":1,"force_url":"https://../run.sh" """, "Blocked invalid force update URL: https://../run.sh")]
    public async Task A_forced_update_ends_the_client_and_opens_nothing_but_a_store(string reply, string complaint)
    {
        await using var deployment = new TestDeployment();
        deployment.ReplyToVersionQuery(reply);

        // Taken for a path, "https://../run.sh" is this script.
        using var workingFolder = new TempFolder();
        // This folder has to exist, because Unix enters "https:" before ".." leads back out to
        // run.sh.
        Directory.CreateDirectory(workingFolder.PathOf("https:"));
        // The script leaves the file "ran" behind, which is how the test would notice that it was
        // executed.
        var script = workingFolder.Write("run.sh", $"#!/bin/sh\ntouch '{workingFolder.PathOf("ran")}'\n");
        // Without the execute bit the script could not start, and the check for "ran" would pass
        // for the wrong reason. Windows has no such modes, and the call throws there.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var run = await deployment.RunAsync(3, "confirm confirm", workingFolder: workingFolder.Path);
        run.ExpectDialogs(1027);
        Assert.False(File.Exists(workingFolder.PathOf("ran")));
        run.Expect(complaint);
    }

    [Fact]
    public async Task A_client_secret_that_is_not_the_deployments_is_named_beside_the_refusals_of_both_services()
    {
        await using var deployment = new TestDeployment();
        // The geolocation service, which refuses a wrong key with the same status, signs nothing.
        var settings = JsonNode.Parse(File.ReadAllText(deployment.SettingsFile))!;
        // This secret spoils the signature that the channel and version services check; the digit
        // appended below spoils the geolocation request instead.
        settings["CLIENT_SECRET"] = "another deployment's";
        settings["IP_LOCATION_URL"] = $"{settings["IP_LOCATION_URL"]}0";
        File.WriteAllText(deployment.SettingsFile, settings.ToJsonString());

        var run = await deployment.RunAsync(3, "cancel");
        run.ExpectDialogs(1018);
        // The geolocation refusal is logged with its status alone, and the run still goes on to
        // the version query, whose refusal raises the one dialog.
        run.Expect("[IP选服] IP 定位失败：HTTP 403", "Version query failed: HTTP 403 - (403)");
        const string Change = "has refused the request's signature (HTTP 403), so the CLIENT_SECRET of the settings is not the"
            + " deployment's: a restarted serve --write-settings writes the deployment's into the settings file.";
        // Comparing the whole filtered list fixes the number, order and severity of the lines: a
        // warning for the channel, an error for the version, and none for geolocation.
        Assert.Equal(
            [$"warning: The channel service {Change}", $"error: The version service {Change}"],
            run.Lines.Where(line => line.Contains("refused the request's signature")));
    }

    /// <summary>
    /// The settings hold another deployment's key, or the publisher has replaced the key since the device took its version:
    /// then the device starts on that version, and the new one is refused; the backend, which serves with the key that the
    /// settings hold, tells of no version that its key did not sign.
    /// </summary>
    [Theory]
    [InlineData(false, 1014)]
    [InlineData(true, 1018)]
    public async Task A_content_public_key_that_did_not_sign_the_version_is_named_once_however_often_the_manifest_is_refused(
        bool hasKeyBeenReplaced, int dialog)
    {
        await using var deployment = new TestDeployment();
        if (hasKeyBeenReplaced)
        {
            // This run installs a version signed with the old key, so the device has something to
            // start on when the new one is refused.
            await deployment.RunAsync(0);
            deployment.PublishWithNewKey("two");
        }
        else
        {
            // The settings get the public half of a fresh key pair, while the deployment goes on
            // signing with its own.
            using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var settings = JsonNode.Parse(File.ReadAllText(deployment.SettingsFile))!;
            settings["CONTENT_PUBLIC_KEY"] = otherKey.ExportSubjectPublicKeyInfoPem();
            File.WriteAllText(deployment.SettingsFile, settings.ToJsonString());
        }

        var run = await deployment.RunAsync(3, "confirm confirm cancel");
        run.ExpectDialogs(dialog, dialog, dialog);
        // With a replaced key the backend answers 404, so the client gets no manifest to check and
        // must not blame the CONTENT_PUBLIC_KEY.
        if (hasKeyBeenReplaced)
        {
            Assert.Equal(3, run.Lines.Count(line => line == "error: Version query failed: HTTP 404 - (404)"));
            Assert.DoesNotContain(run.Lines, line => line.Contains("CONTENT_PUBLIC_KEY"));
            return;
        }

        // The three attempts log the mismatch three times, but the advice that names the setting
        // must come once, hence the comparison with a list of one.
        Assert.Equal(3, run.Lines.Count(line => line == "error: The manifest's signature does not match the content public key."));
        Assert.Equal(
            [
                $"error: The version {deployment.Version} is refused: its manifest was signed by another key than the"
                + " CONTENT_PUBLIC_KEY of the settings, or altered on its way. A client needs the deployment's content.key.pub"
                + " as its CONTENT_PUBLIC_KEY, which a restarted serve --write-settings writes.",
            ],
            run.Lines.Where(line => line.Contains("CONTENT_PUBLIC_KEY")));
    }

    [Fact]
    public async Task A_retry_that_fails_on_the_spot_brings_its_dialog_back()
    {
        await using var deployment = new TestDeployment();
        // The file is replaced by one that has just two settings, so RECORD_URL is missing and the
        // query fails before a request goes out. The line breaks of the PEM are escaped because a
        // JSON string may not contain raw ones.
        File.WriteAllText(deployment.SettingsFile, $$"""
            {"CDN_URL":"{{deployment.Server.Address}}","CONTENT_PUBLIC_KEY":"{{deployment.PublicKeyPem.Replace("\n", "\\n")}}"}
            """);

        // Two confirms bring three dialogs: the first failure and one for each retry. The last
        // finds no answer left.
        var run = await deployment.RunAsync(3, "confirm confirm --network lan");
        run.ExpectDialogs(1018, 1018, 1018);
        run.Expect("Version query failed: RECORD_URL is empty");
    }
}
