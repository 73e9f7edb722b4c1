/*
 * Checks which manifests and version names a package accepts, and that a refused one changes
 * nothing. The constructor publishes one genuine version and restarts the package without
 * activating it, so each test begins with no manifest. Tests then sign altered manifests with the
 * publisher's own key, disturb the transfer, swap the public key or delay an answer, and compare
 * the error and the manifest that remains active.
 */
using System.Security.Cryptography;
using System.Text;
using Qel.Testing;

namespace Qel.Packages.Tests;

public class ManifestTests : PackageFixture
{
    /// <summary>
    /// The smallest manifest that is accepted. PublishSigned fills in HASH, and the size of the
    /// bundle equals the sum of its assets, here 1.
    /// </summary>
    private const string ValidBody = """
        {"package":"Wendrel","version":"forged","bundles":[{"name":"b","size":1,"sha256":"HASH","crc32":0,"tags":["t"],
        "assets":[{"location":"Assets/x","size":1,"dependencies":[]}]}]}
        """;

    private readonly string _version;

    public ManifestTests()
    {
        _version = Content.Put("a", "Assets/a.txt", "a").Publish();
        Restart();
    }

    /// <summary>
    /// Each row swaps one part of ValidBody. The bundle's size is matched together with its name,
    /// because "size":1 alone also occurs in the asset and Replace changes every match.
    /// </summary>
    [Theory]
    [InlineData("\"Wendrel\"", "\"Other\"", "for the package 'Other'")]
    [InlineData("\"forged\"", "\"older\"", "for version older")]
    [InlineData("]}]}]}", "", "malformed")]
    [InlineData("\"crc32\":0,", "", "malformed")]
    [InlineData("[\"t\"]", "null", "malformed")]
    [InlineData("\"bundles\":[", "\"bundles\":[null,", "not a valid bundle name")]
    [InlineData("\"name\":\"b\"", "\"name\":\"../b\"", "not a valid bundle name")]
    [InlineData("HASH", "../../../escape", "no valid SHA-256")]
    [InlineData("\"b\",\"size\":1", "\"b\",\"size\":-1", "the limit is")]
    [InlineData("\"b\",\"size\":1", "\"b\",\"size\":2", "do not add up")]
    [InlineData("\"assets\":[", "\"assets\":[null,", "without a location")]
    [InlineData("\"dependencies\":[]", "\"dependencies\":[\"gone\"]", "not listed")]
    public void A_rightly_signed_manifest_is_still_refused_when_it_is_wrong(string part, string replacement, string errorPart)
    {
        Succeed(Package.UpdateManifestAsync(_version, 60));
        PublishSigned(ValidBody.Replace(part, replacement));

        AssertFailed(Finish(Package.UpdateManifestAsync("forged", 60)), errorPart);
        Assert.Equal(_version, Package.Manifest!.Version);

        // The unaltered body passes under the same name and signature key, so each refusal came
        // from the altered part alone.
        PublishSigned(ValidBody);
        Succeed(Package.UpdateManifestAsync("forged", 60));
    }

    /// <summary>
    /// Altered and CutUnannounced look like complete answers, so only the signature exposes them;
    /// the other faults already fail in the transfer. Each strikes once, which leaves the retry a
    /// working server.
    /// </summary>
    [Theory]
    [InlineData(Fault.Altered, "signature")]
    [InlineData(Fault.CutUnannounced, "signature")]
    [InlineData(Fault.Cut, "ended prematurely")]
    [InlineData(Fault.Endless, "buffer size")]
    [InlineData(Fault.NotFound, "status 404")]
    public void A_manifest_that_does_not_arrive_as_it_was_signed_fails_and_the_retry_works(Fault fault, string errorPart)
    {
        Server.Misbehave(".manifest", fault, times: 1);

        AssertFailed(Finish(Package.UpdateManifestAsync(_version, 60)), errorPart);
        Assert.Null(Package.Manifest);
        Succeed(Package.UpdateManifestAsync(_version, 60));
    }

    [Fact]
    public void Nothing_is_accepted_with_no_key_a_bad_key_or_another_key()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        // One byte of the curve's name, 1.2.840.10045.3.1.7, turned so that it names no curve.
        var damaged = other.ExportSubjectPublicKeyInfo();
        // Offset 6 is the 01 before the final 07. The length stays the same, so the key is still
        // well-formed around the unknown curve.
        damaged[damaged.AsSpan().IndexOf(Convert.FromHexString("2A8648CE3D030107")) + 6] = 5;
        (string Key, string ErrorPart)[] cases =
        [
            ("", "No content public key"),
            ("nonsense", "PEM"),
            (PemEncoding.WriteString("PUBLIC KEY", damaged), "The content public key is not an elliptic-curve key in PEM form."),
            (other.ExportSubjectPublicKeyInfoPem(), "signature"),
        ];
        // The last key is a usable one that did not sign this content, so it gets as far as the
        // signature check.
        foreach (var (key, errorPart) in cases)
        {
            Restart(new WebSource(Remote, key, new BundleUnscrambler()));
            AssertFailed(Finish(Package.UpdateManifestAsync(_version, 60)), errorPart);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    [InlineData("a?b=c")]
    [InlineData("a%2fb")]
    [InlineData("a\nb")]
    public void A_version_that_would_leave_its_folder_or_address_is_refused_from_caller_and_server(string version)
    {
        AssertFailed(Finish(Package.UpdateManifestAsync(version, 60)), "not a valid version");
        // The refusal has to come before a request is sent. The version file rewritten below then
        // brings the same text in through the server's answer.
        Assert.Empty(Server.Requests);

        File.WriteAllText(Directory.GetFiles(Content.PackageFolder, "*.version").Single(), version);
        AssertFailed(Finish(Package.RequestVersionAsync(60)), "not a valid version");
    }

    [Theory]
    [InlineData(Fault.Silent)]
    [InlineData(Fault.Stalled)]
    public void Requests_end_at_their_time_out(Fault fault)
    {
        Server.Misbehave("", fault);
        PackageOperation[] requests = [Package.RequestVersionAsync(10), Package.UpdateManifestAsync(_version, 10)];
        Game.RunUntil(() => Server.StalledCount == 2);

        // Both requests hang by now, so a single frame of 10 s takes them to their limit without
        // real waiting.
        Game.Step(frameSeconds: 10);

        Assert.All(requests, request => AssertFailed(Finish(request), "did not arrive within 10 s"));
    }

    [Fact]
    public void A_slow_update_does_not_undo_a_later_one()
    {
        var second = Content.Put("a", "Assets/a.txt", "b").Publish();
        Server.Misbehave(_version, Fault.Silent);
        var slow = Package.UpdateManifestAsync(_version, 60);
        Succeed(Package.UpdateManifestAsync(second, 60));
        // The older request must have reached the server before Heal lets it be answered; its
        // manifest then arrives after the newer one is active and has to be dropped.
        Game.RunUntil(() => Server.StalledCount == 1);
        Server.Heal();

        AssertFailed(Finish(slow), "overtaken");
        Assert.Equal(second, Package.Manifest!.Version);
    }

    /// <summary>
    /// Writes the signature in Base64 on the first line and the signed UTF-8 body after it. The
    /// hash becomes 64 hex digits, the length of a SHA-256, and need not belong to a real bundle,
    /// since these tests fetch none. HASH is replaced before signing, or the signature would not
    /// match.
    /// </summary>
    private void PublishSigned(string json)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Content.KeyFile));
        var body = json.Replace("HASH", new string('a', 64));
        var signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256));
        File.WriteAllText(Path.Combine(Content.PackageFolder, PackageFiles.Manifest(Name, "forged")), $"{signature}\n{body}");
    }
}
