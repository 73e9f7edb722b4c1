/*
 * Publishes a small content folder with two bundles and checks what lands on disk: the version
 * file, the manifests, the hashed bundles and the record of the signer. The tests change the
 * content, the rules, the keys or the published files through TestContent and the helpers at the
 * end, then call Publish or PublishIfChanged on a fresh Publisher. Where a publish must be refused
 * without effect, a FolderSnapshot is taken after the last piece of setup and compared after the
 * failure, so setup added later must go before the snapshot. The BeforeStep hook changes files in
 * the middle of a publish, to reach the moments between checking, staging and writing.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so a case starts from
/// an unpublished folder with its own keys, and nothing but the static Damages is shared. The hard
/// link tests call libc, which ties the class to Unix-like systems.
/// </summary>
public sealed class PublisherTests : IDisposable
{
    /// <summary>Each damage, with the key that signed and with the key that it replaced.</summary>
    public static TheoryData<string, bool> Damages { get; } = new(
        from damage in (string[])["none", "the version file deleted", "the version file cut short", "the record deleted",
            "a byte of the record", "the record cut short", "the current manifest deleted",
            "a byte of the current manifest's signature", "a byte of the current manifest's body",
            "the current manifest's body cut short", "a bundle deleted", "a byte of a bundle",
            "a byte of the record and the current manifest cut short",
            "the record deleted and the version file deleted and every manifest deleted"]
        from isNewKey in (bool[])[true, false]
        select (damage, isNewKey));

    /// <summary>
    /// Bundle "a" holds a file directly in Assets and "b" one in Assets/More, which the tests of
    /// nested paths rely on. The text "plain words" is also searched for in the published bundles,
    /// and its length matters to the test of edits of the same size.
    /// </summary>
    private readonly TestContent _content =
        new TestContent().Put("a", "Assets/a.txt", "plain words", "Boot").Put("b", "Assets/More/b.txt", "bee");

    /// <summary>
    /// Makes a new Publisher at each read, so two uses in one test share only what is on disk, as
    /// two separate runs would.
    /// </summary>
    private Publisher Publisher => PublisherWith(_content.KeyFile);

    /// <summary>
    /// The parent of the key file, which also holds the content folder and the published one; a
    /// snapshot of it therefore shows stray keys and changed content as well as published files.
    /// </summary>
    private string Folder => Path.GetDirectoryName(_content.KeyFile)!;

    /// <summary>
    /// Written out instead of taken from PublishedLayout, so that a change of the published layout
    /// fails here rather than passing unnoticed.
    /// </summary>
    private string VersionFile => Path.Combine(_content.PublishedRoot, "version/0.6/Android/Wendrel.official_global.version");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Publishes one content, then another, then the first again with a new key, and expects the
    /// first version back: neither the key nor the history enters into the version.
    /// </summary>
    [Fact]
    public void The_version_follows_the_content_alone_and_earlier_versions_stay()
    {
        var first = _content.Publish();
        var second = _content.Put("b", "Assets/More/b.txt", "wasp").Publish();

        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.NotEqual(first, second);
        Assert.Equal(second, File.ReadAllText(VersionFile));
        // Two versions share the bundle of "a", which did not change: the first publish adds two
        // bundles and the second only the new one of "b", so there are three and not four.
        Assert.Equal((2, 3), (Published("*.manifest").Length, Published("*.bundle").Length));
        // The text of "a" was published, yet no bundle shows it as it was written: bundle files do
        // not carry their assets as readable text.
        Assert.DoesNotContain(Published("*.bundle"), file => File.ReadAllText(file).Contains("plain words"));

        // With the private key gone, the publish has to make another pair, and since the folder
        // was signed with the old one it needs replacesKey to be let through.
        File.Delete(_content.KeyFile);
        _content.Put("b", "Assets/More/b.txt", "bee");
        Assert.Equal(first, PublisherWith(_content.KeyFile, replacesKey: true).Publish());
        Assert.Equal(first, File.ReadAllText(VersionFile));
        Assert.Equal(2, ReadManifest(first).Bundles.Count);
    }

    [Fact]
    public void The_longest_path_that_holds_a_file_decides_its_bundle()
    {
        WriteRules("""[{ "name": "rest", "paths": ["Assets"] }, { "name": "more", "paths": ["Assets/More/"] }]""");
        // Its path starts with "Assets/More" but does not lie in the folder "Assets/More/", so it
        // belongs to "rest"; a plain comparison of prefixes without the slash would put it into
        // "more".
        File.WriteAllText(Path.Combine(_content.ContentFolder, "Assets/Moreover.txt"), "");
        // Missing from the expected assets below, though "Assets" covers it: a file whose name
        // starts with a dot is left out, without an error.
        File.WriteAllText(Path.Combine(_content.ContentFolder, "Assets/.hidden"), "");

        var bundles = ReadManifest(_content.Publish()).Bundles;

        // Bundles come in the order of the rules, and assets in ordinal order, where the capital
        // "M" of Moreover.txt sorts before the small "a" of a.txt.
        Assert.Equal(
            ["rest: Assets/Moreover.txt Assets/a.txt", "more: Assets/More/b.txt"],
            bundles.Select(bundle => $"{bundle.Name}: {string.Join(' ', bundle.Assets.Select(asset => asset.Location))}"));
    }

    [Theory]
    [InlineData("""[{ "name": "a" }]""", "bundles.json is malformed: the bundle 'a' has no \"paths\".")]
    [InlineData("""[{ "paths": ["Assets"] }, { "name": "b" }]""", "bundles.json is malformed: its bundle 1 has no \"name\".")]
    [InlineData("""{ "name": "a" }""", "bundles.json is malformed at line 1: $.bundles is of the wrong kind: it should be a list"
        + " of bundles, such as [{ \"name\": \"boot\", \"tags\": [\"Boot\"], \"paths\": [\"Assets\"] }].")]
    [InlineData("""[{ "name": "a", "tags": "Boot", "paths": ["Assets"] }]""",
        "$.bundles[0].tags is of the wrong kind: it should be a list of texts, such as [\"Boot\"].")]
    [InlineData("""[{ "name": "a", "paths": "Assets" }]""",
        "$.bundles[0].paths is of the wrong kind: it should be a list of texts, such as [\"Assets\"].")]
    [InlineData("""[{ "name": "a", "paths": ["Assets"] }, "b"]""",
        "$.bundles[1] is of the wrong kind: it should be a bundle, such as { \"name\": \"boot\",")]
    [InlineData("[\n{ \"name\": \"a\", \"paths\": [\"Assets\"] } }", "bundles.json is malformed at line 2: '}' is invalid")]
    [InlineData("[\n\n{ \"name\": \"a\", \"paths\": [\"Assets\"], \"tags\": [1] }]",
        "line 3: $.bundles[0].tags[0] is of the wrong kind: it should be a text.")]
    [InlineData("""[{ "name": "../a", "paths": ["Assets"] }]""", "not a valid bundle name")]
    [InlineData("""[{ "name": "a", "paths": ["Assets/a.txt"] }]""", "'Assets/More/b.txt' is in no bundle")]
    [InlineData("""[{ "name": "a", "paths": ["Assets", "../content.key"] }]""", "holds no file")]
    [InlineData("""[{ "name": "a", "paths": ["Asset"] }]""", "The path 'Asset' of bundles.json holds no file: a path is a"
        + " file or folder of the content's Assets folder, where all that is bundled lies, written from the content"
        + " folder, such as \"Assets/Hotfix\".")]
    [InlineData("""[{ "name": "a", "paths": ["Assets", "bundles.json"] }]""", "The path 'bundles.json' of bundles.json holds no"
        + " file: a path is a file or folder of the content's Assets folder")]
    [InlineData("""[{ "name": "a", "paths": ["./Assets"] }]""", "The path './Assets' of bundles.json holds no file: a path"
        + " is a file or folder of the content's Assets folder, where all that is bundled lies, written from the content folder,"
        + " such as \"Assets/Hotfix\"; an absolute path, or one with a \".\" or \"..\" segment, is not one.")]
    [InlineData("""[{ "name": "a", "paths": ["Assets/More/b.txt", "/content/Assets/"] }]""", "The path '/content/Assets'"
        + " of bundles.json holds no file: a path is a file or folder of the content's Assets folder, where all that is bundled"
        + " lies, written from the content folder, such as \"Assets/Hotfix\"; an absolute path,")]
    [InlineData("""[{ "name": "a", "paths": ["Assets/More/b.txt"] }, { "name": "b", "paths": ["Assets/More/../a.txt"] }]""",
        "The path 'Assets/More/../a.txt' of bundles.json holds no file")]
    [InlineData("""[{ "name": "a", "paths": ["Assets"] }, { "name": "a", "paths": ["Assets/More"] }]""", "'a' twice")]
    [InlineData("""[{ "name": "a", "paths": ["Assets"] }, { "name": "b", "paths": ["Assets/"] }]""", "repeated path")]
    [InlineData("""[{ "name": "a", "tags": [""], "paths": ["Assets"] }]""", "empty tag")]
    public void Bad_rules_are_refused_and_the_current_version_stays(string bundles, string errorPart)
    {
        // A good version has to exist first, otherwise there would be nothing for the refused
        // publish to leave in place.
        var current = _content.Publish();
        WriteRules(bundles);

        // Assert.Throws takes the exact type and no derived one, so bad rules must surface as
        // InvalidDataException itself; a raw JSON exception would fail here.
        var message = Assert.Throws<InvalidDataException>(_content.Publish).Message;
        Assert.Contains(errorPart, message);
        // The one who reads the message edits a JSON file, so type names from the Qel namespaces
        // must not leak into it from the parser.
        Assert.DoesNotContain("Qel.", message);
        Assert.Equal(current, File.ReadAllText(VersionFile));
    }

    /// <summary>Beside the content lie "inner", a link to its Assets, and "outer", a link to the content itself.</summary>
    [Theory]
    [InlineData("content", "content/Assets/published", "The folder to publish to, '{0}/content/Assets/published', is inside")]
    [InlineData("content", "inner/published", "The folder to publish to, '{0}/inner/published', is inside")]
    [InlineData("outer", "outer/Assets/published", "The folder to publish to, '{0}/outer/Assets/published', is inside the content's")]
    [InlineData("content", "content/", "'{0}/content/' is both the content folder and the folder to publish to")]
    [InlineData("outer", "content", "'{0}/content' is both the content folder and the folder to publish to")]
    [InlineData("content/Assets/../", ".", "The content folder '{0}/content/' is inside the folder to publish to, '{0}':")]
    [InlineData("content", "content2", null)]
    [InlineData("outer", "content/published", null)]
    public void A_folder_to_publish_to_that_is_or_holds_the_content_or_lies_in_it_is_refused(
        string content, string output, string? refusal)
    {
        // "inner" has an absolute target and "outer" a relative one, resolved from the folder that
        // holds the link. Both must be followed before paths are compared, or a published folder
        // inside Assets would look as if it lay outside.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "inner"), Path.Combine(_content.ContentFolder, "Assets"));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "outer"), "content");
        var before = FolderSnapshot.Of(Folder);

        var publisher = new Publisher(Path.Combine(Folder, content), Path.Combine(Folder, output), _content.KeyFile);
        // The rows without a refusal mark the limits of the rule: "content2" only shares the
        // beginning of its name with "content", and "content/published" lies in the content folder
        // but outside Assets, where nothing is bundled.
        if (refusal is null)
        {
            Assert.Matches("^[0-9a-f]{16}$", publisher.Publish());
            return;
        }

        var message = Assert.Throws<InvalidDataException>(publisher.Publish).Message;
        // The {0} of the row becomes the test's own folder. The paths expected are the ones given,
        // with "." and ".." worked out but links left as they are: "content/Assets/../" is told as
        // "content/".
        Assert.StartsWith(string.Format(refusal, Folder), message);
        Assert.EndsWith("publish to a folder outside the content.", message);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    [Fact]
    public void A_reference_to_a_missing_file_and_a_key_that_is_none_are_refused()
    {
        _content.Publish();
        // The file at the private key's place is now well-formed PEM of the wrong kind, which must
        // be told apart from a damaged key.
        File.Copy(_content.KeyFile + ".pub", _content.KeyFile, overwrite: true);
        Assert.Contains("is a public key, but publish needs", Assert.Throws<InvalidDataException>(_content.Publish).Message);

        _content.Put("a", "Assets/a.sprite", """{ "image": "@gone.png" }""");
        Assert.Contains("refers to 'Assets/gone.png'", Assert.Throws<InvalidDataException>(_content.Publish).Message);
    }

    /// <summary>
    /// The rows differ in what lies at the key's place: nothing, only the public key that signed
    /// the folder, only a foreign public key, or a whole foreign private key. In the expected text
    /// {0} is the key file and {1} the published folder.
    /// </summary>
    [Theory]
    [InlineData("typo.key", false, "There is no key at '{0}', but '{1}' already holds a version, signed with another key")]
    [InlineData("lone.key", false, "There is no key at '{0}', only its public key '{0}.pub', which signed '{1}': give the private")]
    [InlineData("stray.key", false, "There is no key at '{0}', only a public key '{0}.pub', and '{1}' already holds a version")]
    [InlineData("other.key", false, "The key '{0}' did not sign the current version in '{1}'")]
    [InlineData("other.key", true, "The key '{0}' did not sign the current version in '{1}'")]
    public void A_key_that_did_not_sign_the_current_version_is_refused_and_nothing_changes(
        string keyName, bool isCurrentManifestDamaged, string expected)
    {
        var earlier = _content.Publish();
        var current = _content.Put("b", "Assets/More/b.txt", "wasp").Publish();
        // Dated a day back so that the two manifests have clearly different times and the current
        // one is the newer, whatever the resolution of the file system's clock.
        File.SetLastWriteTimeUtc(Published($"*{earlier}.manifest").Single(), DateTime.UtcNow.AddDays(-1));
        MakeKey("other.key");
        File.Copy(_content.KeyFile + ".pub", Path.Combine(Folder, "lone.key.pub"));
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
            File.WriteAllText(Path.Combine(Folder, "stray.key.pub"), other.ExportSubjectPublicKeyInfoPem());

        // A damaged manifest tells nothing of its signer, but the other one does.
        if (isCurrentManifestDamaged)
            File.WriteAllText(Published($"*{current}.manifest").Single(), "damaged");

        // Covers the key files too, so the comparison at the end also proves that a refused
        // publish made no key pair at "typo.key".
        var before = FolderSnapshot.Of(Folder);
        var publisher = PublisherWith(Path.Combine(Folder, keyName));
        // PublishIfChanged has to refuse as well: the content has not changed since the last
        // publish, and a shortcut that just returned the current version would hide the wrong key.
        foreach (var publish in (Func<string>[])[publisher.Publish, publisher.PublishIfChanged])
        {
            var message = Assert.Throws<InvalidDataException>(publish).Message;
            Assert.StartsWith(string.Format(expected, Path.Combine(Folder, keyName), _content.PublishedRoot), message);
            Assert.Contains("--replace-key", message);
        }

        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    [Fact]
    public void A_replaced_key_signs_the_current_version_anew_and_clients_of_the_old_key_refuse_it()
    {
        var version = _content.Publish();
        var oldPublicKey = _content.PublicKeyPem;
        var newKey = MakeKey("new.key");

        // The content is the same, so the version is too, and only the signature on its manifest
        // changes.
        Assert.Equal(version, PublisherWith(newKey, replacesKey: true).Publish());

        var signed = File.ReadAllBytes(Published($"*{version}.manifest").Single());
        var refusal = Assert.Throws<InvalidDataException>(() => ManifestFile.Read(signed, oldPublicKey, "Wendrel", version));
        Assert.Equal("The manifest's signature does not match the content public key.", refusal.Message);
        // Has no assertion around it because ManifestFile.Read throws when the signature does not
        // match; returning is the check.
        ManifestFile.Read(signed, File.ReadAllText(newKey + ".pub"), "Wendrel", version);

        // From then on the new key is the one that signed, and the old one is refused.
        _content.Put("b", "Assets/More/b.txt", "wasp");
        Assert.Contains("did not sign", Assert.Throws<InvalidDataException>(_content.Publish).Message);
        Assert.Equal(File.ReadAllText(VersionFile), version);
        // No replacesKey this time: the folder now counts as signed with the new key, so an
        // ordinary publish with it goes through.
        Assert.NotEqual(version, PublisherWith(newKey).Publish());
    }

    /// <summary>
    /// Two versions are signed with the first key, and then the second with the key that replaced it, so that a manifest of
    /// each key lies in the folder, and the earlier one is the newest whole manifest of the replaced key. Each damage is one
    /// that a disk or a copy may do to a file; the last rows damage more at once, after which nothing tells the signer, not even
    /// the bundles that are left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void The_key_that_replaced_another_mends_any_damage_and_the_replaced_key_stays_refused(string damage, bool isNewKey)
    {
        var oldKey = _content.KeyFile;
        var earlier = _content.Publish();
        var current = _content.Put("b", "Assets/More/b.txt", "wasp").Publish();
        var newKey = MakeKey("new.key");
        PublisherWith(newKey, replacesKey: true).Publish();
        // Makes the manifest signed with the replaced key the newest file by a day. A publisher
        // that took the signer from the newest manifest would then let the old key back in.
        File.SetLastWriteTimeUtc(Published($"*{earlier}.manifest").Single(), DateTime.UtcNow.AddDays(1));

        var manifest = Published($"*{current}.manifest").Single();
        var record = Path.Combine(_content.PublishedRoot, ".signer");
        var bundle = Path.Combine(_content.PackageFolder, ReadManifest(current, newKey).Bundles[^1].FileName);
        // A manifest is a line with the signature, a line break, and then the body that it signs,
        // so the body starts just after the first line break.
        var bodyStart = File.ReadAllBytes(manifest).IndexOf((byte)'\n') + 1;
        // A damage may join several parts with " and ", and each is done in turn: "a byte of the
        // record and the current manifest cut short" flips a byte in .signer and then shortens the
        // manifest.
        foreach (var part in damage.Split(" and "))
        {
            // The index serves two ends: for a cut it is the number of bytes that stay, so the
            // version file keeps 5 of its 16 digits, and for a flip it is the byte that changes.
            // Parts that name no other target, "none" among them, fall to the manifest's body.
            var (path, index) = part switch
            {
                _ when part.Contains("version file") => (VersionFile, 5),
                _ when part.Contains("record") => (record, 120),
                _ when part.Contains("bundle") => (bundle, 3),
                _ when part.Contains("signature") => (manifest, 10),
                _ => (manifest, bodyStart + 100),
            };
            // Has to come before the test for "deleted", which this part also ends with and which
            // would delete the current manifest alone.
            if (part == "every manifest deleted")
                Array.ForEach(Published("*.manifest"), File.Delete);
            else if (part.EndsWith("deleted"))
                File.Delete(path);
            else if (part.EndsWith("cut short"))
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..index]);
            else if (part != "none")
                FlipByte(path, index);
        }

        // Taken after the damage, so a refusal is held to leave even the damaged files untouched.
        var before = FolderSnapshot.Of(Folder);
        if (damage.Contains(" and "))
        {
            // Even the key that did sign is refused, since nothing whole is left to prove it;
            // otherwise any key could claim a damaged folder. The message names the key that was
            // given and leaves the decision to the user.
            foreach (var key in (string[])[newKey, oldKey])
            {
                var message = Assert.Throws<InvalidDataException>(PublisherWith(key).Publish).Message;
                Assert.StartsWith($"Nothing in '{_content.PublishedRoot}' tells which key signed it", message);
                Assert.EndsWith($"if '{key}' is the key that signed it, publish with --replace-key, which signs the folder anew with it.",
                    message);
                Assert.Equal(before, FolderSnapshot.Of(Folder));
            }

            // The explicit replacement is the way out of a folder without a known signer, and
            // after it the old key must be refused again, as the last line of the test checks.
            PublisherWith(newKey, replacesKey: true).Publish();
        }
        else if (damage.Contains("signature"))
        {
            // A whole manifest whose signature the record's key does not match may be another key's as well as damaged: neither
            // outvotes the other, and the line names both.
            foreach (var key in (string[])[newKey, oldKey])
            {
                var message = Assert.Throws<InvalidDataException>(PublisherWith(key).Publish).Message;
                Assert.StartsWith(
                    $"'{record}' names another key than the one that signed the current manifest '{manifest}'", message);
                Assert.Equal(before, FolderSnapshot.Of(Folder));
            }

            PublisherWith(newKey, replacesKey: true).Publish();
        }
        else if (isNewKey)
        {
            // With one part damaged, the rest still tells the signer, so the new key mends the
            // folder without replacesKey and without a new version.
            Assert.Equal(current, PublisherWith(newKey).Publish());
            ManifestFile.Read(File.ReadAllBytes(manifest), File.ReadAllText(newKey + ".pub"), "Wendrel", current);

            // Whole again: another publish finds nothing to mend.
            var mended = FolderSnapshot.Of(Folder);
            PublisherWith(newKey).Publish();
            Assert.Equal(mended, FolderSnapshot.Of(Folder));
            Assert.True(BundleFile.IsIntact(ReadManifest(current, newKey).Bundles[^1], bundle));
        }
        else
        {
            // The same damage must not give the replaced key an opening: it is refused with the
            // ordinary message, and nothing is mended on its behalf.
            var message = Assert.Throws<InvalidDataException>(PublisherWith(oldKey).Publish).Message;
            Assert.StartsWith($"The key '{oldKey}' did not sign the current version", message);
            Assert.Equal(before, FolderSnapshot.Of(Folder));
            return;
        }

        // From then on too.
        Assert.Contains("did not sign", Assert.Throws<InvalidDataException>(PublisherWith(oldKey).Publish).Message);
    }

    /// <summary>
    /// The second text has the frame of a PEM public key but no key in it, so it gets past a check
    /// of the header alone. Both must give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("not a key")]
    [InlineData("-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----")]
    public void A_text_that_is_no_key_signed_nothing_with_or_without_a_record(string publicKeyPem)
    {
        _content.Publish();
        Assert.False(PublishedSignature.IsSignedBy(_content.PublishedRoot, publicKeyPem));

        // Without the record the signer has to be told from what else is published, which takes
        // another path through the check; the last assertion shows that this path still knows the
        // real key.
        File.Delete(Path.Combine(_content.PublishedRoot, ".signer"));
        Assert.False(PublishedSignature.IsSignedBy(_content.PublishedRoot, publicKeyPem));
        Assert.True(PublishedSignature.IsSignedBy(_content.PublishedRoot, _content.PublicKeyPem));
    }

    [Fact]
    public void Unchanged_content_is_not_read_again_but_any_change_in_or_out_is_published()
    {
        var asset = Path.Combine(_content.ContentFolder, "Assets/a.txt");
        var yesterday = DateTime.UtcNow.AddDays(-1);
        // Puts the files' times well before the first publish, so that their age leaves no doubt
        // that they are unchanged. A file written just now could be edited again without its time
        // moving, which the end of the test tries.
        foreach (var file in Directory.GetFiles(_content.ContentFolder, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, yesterday);

        var first = Publisher.PublishIfChanged();
        // Holds the asset open with no sharing, so a publish that opened it would fail with an
        // IOException; getting the first version back shows that the file was not read.
        using (File.Open(asset, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(first, Publisher.PublishIfChanged());

        // The content is still unchanged, so only a check of the published files themselves can
        // notice this damage and mend it.
        File.WriteAllText(Published("*.bundle")[0], "damaged");
        File.WriteAllText(Published("*.manifest")[0], "damaged");
        Assert.Equal(first, Publisher.PublishIfChanged());
        Assert.All(ReadManifest(first).Bundles, bundle =>
            Assert.True(BundleFile.IsIntact(bundle, Path.Combine(_content.PackageFolder, bundle.FileName))));

        // Two edits of the same size within one tick of the file system's clock.
        var now = DateTime.UtcNow;
        // Both texts are 11 characters long and get the same time, so neither size nor time tells
        // them apart, only the bytes. Select is lazy: each write and its publish run when the
        // spread below asks for that version, one after the other.
        var versions = new[] { "other words", "third words" }.Select(text =>
        {
            File.WriteAllText(asset, text);
            File.SetLastWriteTimeUtc(asset, now);
            return Publisher.PublishIfChanged();
        });
        Assert.Distinct([first, .. versions]);
    }

    /// <summary>
    /// The link takes the place of a content file of the secret's size once the publish has checked and planned the content,
    /// as the bundle before that file's is staged, so that only the file that is read tells. The client secret is plain text,
    /// which nothing else would find.
    /// </summary>
    [Theory]
    [InlineData("published.client-secret", true, "is a hard link to")]
    [InlineData("published.client-secret", false, "leads to")]
    [InlineData("content.key", true, "is a hard link to")]
    public void A_link_to_a_secret_made_while_the_content_is_published_is_refused_and_nothing_changes(
        string secretName, bool isHardLink, string how)
    {
        // The first publish comes before the secret's length is read, because it is what makes
        // content.key. Both files are then changed so that both bundles are staged anew, "a"
        // before "b".
        var secret = Path.Combine(Folder, secretName);
        File.WriteAllText(Path.Combine(Folder, "published.client-secret"), "0123456789abcdef0123456789abcdef\n");
        _content.Publish();
        _content.Put("a", "Assets/a.txt", "other words");
        _content.Put("b", "Assets/More/b.txt", new string('w', (int)new FileInfo(secret).Length));
        // Only the published folder is compared, as the hook itself changes the content folder.
        var before = FolderSnapshot.Of(_content.PublishedRoot);
        var linked = Path.Combine(_content.ContentFolder, "Assets/More/b.txt");
        var isLinked = false;
        var refusal = Assert.Throws<InvalidDataException>(() => new Publisher(
            _content.ContentFolder, _content.PublishedRoot, _content.KeyFile)
        {
            BeforeStep = at =>
            {
                // Acts on the first bundle step alone, which is that of "a"; at the steps after it
                // the link is already in place.
                if (!at.EndsWith(".bundle", StringComparison.Ordinal) || isLinked)
                    return;

                isLinked = true;
                // The name has to be free first, since neither kind of link can be made over an
                // existing file.
                File.Delete(linked);
                if (isHardLink)
                    Assert.Equal(0, Link(secret, linked));
                else
                    File.CreateSymbolicLink(linked, secret);
            },
        }.Publish());

        Assert.Equal(
            $"'{linked}' {how} the secret '{secret}', and would be bundled for anybody to read: take it out of the content.",
            refusal.Message);
        Assert.Equal(before, FolderSnapshot.Of(_content.PublishedRoot));
    }

    /// <summary>Settings that serve wrote into the content hold the client secret, in a file that is no link to it.</summary>
    [Fact]
    public void A_content_file_that_holds_the_client_secret_is_refused_and_nothing_changes()
    {
        const string Secret = "0123456789abcdef0123456789abcdef";
        // The line break belongs to the file and not to the secret: in the content the digits are
        // followed by a quotation mark, so a search for the file's whole text would miss them.
        File.WriteAllText(Path.Combine(Folder, "published.client-secret"), Secret + "\n");
        _content.Publish();
        _content.Put("a", "Assets/my.json", $$"""{ "CLIENT_SECRET": "{{Secret}}" }""");
        var before = FolderSnapshot.Of(_content.PublishedRoot);

        var refusal = Assert.Throws<InvalidDataException>(_content.Publish);

        Assert.Equal(
            $"'{Path.Combine(_content.ContentFolder, "Assets/my.json")}' holds the secret that"
                + $" '{Path.Combine(Folder, "published.client-secret")}' keeps, and would be bundled for anybody to read: take it"
                + " out of the content.",
            refusal.Message);
        Assert.Equal(before, FolderSnapshot.Of(_content.PublishedRoot));
    }

    /// <summary>A bundle is read twice, to be hashed and to be written: a file that changes in between, in size or not.</summary>
    [Theory]
    [InlineData("wisp",
        "The files of the bundle 'b' changed while they were being published: publish again once they are settled.")]
    [InlineData("wasps", "'Assets/More/b.txt' changed while it was being packed.")]
    public void Content_that_changes_while_it_is_published_is_refused_and_nothing_changes(string text, string refusal)
    {
        _content.Publish();
        _content.Put("b", "Assets/More/b.txt", "wasp");
        var before = FolderSnapshot.Of(_content.PublishedRoot);
        var publisher = new Publisher(_content.ContentFolder, _content.PublishedRoot, _content.KeyFile)
        {
            BeforeStep = at =>
            {
                // The step comes after the content was hashed and before the bundle is written,
                // which is the gap being tested. Writing the same text again at a later bundle
                // step changes nothing.
                if (at.EndsWith(".bundle", StringComparison.Ordinal))
                    File.WriteAllText(Path.Combine(_content.ContentFolder, "Assets/More/b.txt"), text);
            },
        };

        Assert.Equal(refusal, Assert.Throws<IOException>(publisher.Publish).Message);
        Assert.Equal(before, FolderSnapshot.Of(_content.PublishedRoot));
    }

    [Fact]
    public void Publishers_that_start_together_agree_on_one_key()
    {
        var versions = new string[8];
        // No key exists yet, so the publishers race to make it. Parallel.For rethrows what any of
        // them throws, so all eight must return a version.
        Parallel.For(0, versions.Length, i => versions[i] = Publisher.PublishIfChanged());

        var signedBefore = File.ReadAllBytes(Published("*.manifest").Single());
        // Reading the manifest checks it against the public key on disk: if one publisher's key
        // had signed it and another's had been kept, this would throw.
        ReadManifest(Assert.Single(versions.Distinct()));
        _content.Publish();
        // ECDSA signatures in .NET differ from one signing to the next, so equal bytes mean that
        // the manifest was recognised as good and not signed again.
        Assert.Equal(signedBefore, File.ReadAllBytes(Published("*.manifest").Single()));
    }

    /// <summary>
    /// Points at the same content and published folder whichever key is given, so the key and the
    /// permission to replace are the only differences between two publishers.
    /// </summary>
    private Publisher PublisherWith(string keyFile, bool replacesKey = false) =>
        new(_content.ContentFolder, _content.PublishedRoot, keyFile) { ReplacesKey = replacesKey };

    /// <summary>
    /// Writes the private key alone; the ".pub" beside it appears with the first publish that uses
    /// the key, so nothing may read it before then.
    /// </summary>
    private string MakeKey(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(Path.Combine(Folder, name), key.ExportPkcs8PrivateKeyPem());
        return Path.Combine(Folder, name);
    }

    /// <summary>Into another byte of the same kind, so that a signature stays Base64 and a body stays text.</summary>
    private static void FlipByte(string path, int index)
    {
        // An "A" becomes a "B" and anything else an "A", so the byte is sure to change; writing
        // "A" throughout would leave a byte that is already "A" as it was.
        var bytes = File.ReadAllBytes(path);
        bytes[index] = (byte)(bytes[index] is (byte)'A' ? 'B' : 'A');
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The C library's call for a hard link, which returns 0 when it succeeds. A hard link is a
    /// second name for the same file, with no target to read from it, unlike a symbolic link.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", CharSet = CharSet.Ansi)]
    private static extern int Link(string existing, string made);

    /// <summary>
    /// Looks in the package folder itself and not below it. GetFiles promises no order, so an index
    /// into the result picks some file and not a particular one.
    /// </summary>
    private string[] Published(string pattern) => Directory.GetFiles(_content.PackageFolder, pattern);

    /// <summary>
    /// Replaces the rules of the content with the given list, put in as raw text so that malformed
    /// JSON reaches the publisher unchanged.
    /// </summary>
    private void WriteRules(string bundles) =>
        File.WriteAllText(Path.Combine(_content.ContentFolder, "bundles.json"), $$"""{ "bundles": {{bundles}} }""");

    /// <summary>
    /// Single demands exactly one manifest of the version, and Read throws if the key did not sign
    /// it, so calling this is a check in itself. With a keyFile, its ".pub" must already have been
    /// written by a publish.
    /// </summary>
    private PackageManifest ReadManifest(string version, string? keyFile = null) => ManifestFile.Read(
        File.ReadAllBytes(Published($"*{version}.manifest").Single()),
        keyFile is null ? _content.PublicKeyPem : File.ReadAllText(keyFile + ".pub"),
        "Wendrel",
        version);
}
