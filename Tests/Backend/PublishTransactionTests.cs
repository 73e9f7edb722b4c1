using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

/// <summary>
/// A publish that fails or is cut short at each of its steps. The first version is published with "content.key"; the next
/// one, with new content, is signed with "new.key" in its place, so that it makes a key pair, and replaces the record, besides
/// adding bundles, a manifest and a version file.
/// </summary>
public sealed class PublishTransactionTests : IDisposable
{
    /// <summary>Every step of the next version's publish, in their order.</summary>
    public static TheoryData<string> Steps { get; } =
    [
        "stage *.bundle", "stage *.manifest", "stage .signer", "stage Wendrel.official_global.version", "journal",
        "move *.bundle", "move *.manifest", "move new.key", "move .signer", "move Wendrel.official_global.version",
    ];

    private readonly TestContent _content = new TestContent().Put("a", "Assets/a.txt", "a", "Boot").Put("b", "Assets/b.txt", "b");

    private string Folder => Path.GetDirectoryName(_content.KeyFile)!;

    private string NewKey => Path.Combine(Folder, "new.key");

    private string VersionFile => PublishedLayout.VersionFile(_content.PublishedRoot);

    public void Dispose() => _content.Dispose();

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_write_that_fails_at_any_step_leaves_every_folder_and_key_as_they_were(string step)
    {
        _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        var before = FolderSnapshot.Of(Folder);
        string? failedAt = null;
        var publisher = NextPublisher(at =>
        {
            if (failedAt is null && Matches(at, step))
            {
                failedAt = at;
                throw new IOException("No space left on device : '/somewhere/x.bundle.yzjc24yf.d02.tmp'", 28);
            }
        });

        var message = Assert.Throws<PublishFailure>(publisher.Publish).Message;

        Assert.NotNull(failedAt);
        var target = step == "journal" ? _content.PublishedRoot : TargetOf(failedAt);
        Assert.Equal($"'{target}' cannot be written: there is no space left on the device; the published folder is as it was.", message);
        Assert.False(publisher.MadeKeyPair);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    [Fact]
    public void A_first_publish_that_fails_at_its_last_step_takes_away_the_folders_and_the_key_that_it_made()
    {
        var output = Path.Combine(Folder, "new/published");
        var before = FolderSnapshot.Of(Folder);

        // A folder where the version file is to go fails the last move for real.
        Directory.CreateDirectory(PublishedLayout.VersionFile(output));
        var blocked = FolderSnapshot.Of(Folder);
        var publisher = new Publisher(_content.ContentFolder, output, Path.Combine(Folder, "keys/new.key"));
        var message = Assert.Throws<PublishFailure>(publisher.Publish).Message;
        Assert.Equal($"'{PublishedLayout.VersionFile(output)}' cannot be written: is a directory; the published folder is as it was.",
            message);
        Assert.Equal(blocked, FolderSnapshot.Of(Folder));

        Directory.Delete(Path.Combine(Folder, "new"), recursive: true);
        var failing = new Publisher(_content.ContentFolder, output, Path.Combine(Folder, "keys/new.key"))
        {
            BeforeStep = at => _ = at == "move Wendrel.official_global.version" ? throw new UnauthorizedAccessException() : 0,
        };
        Assert.EndsWith("cannot be written: permission is denied; the published folder is as it was.",
            Assert.Throws<PublishFailure>(failing.Publish).Message);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    /// <summary>
    /// What a kill leaves is the files as they are at that moment, since every write is flushed before the next step: the test
    /// copies them aside there, lets the publish fail, and puts the copy back into the folder, whose folders stay the same ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_publish_killed_at_any_step_leaves_the_current_version_and_the_next_publish_takes_back_the_rest(string step)
    {
        var first = _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        var firstManifest = File.ReadAllBytes(ManifestOf(first));
        var recordBefore = File.ReadAllBytes(Path.Combine(_content.PublishedRoot, ".signer"));
        var frozen = Folder + ".frozen";
        var killed = NextPublisher(at =>
        {
            if (Matches(at, step) && !Directory.Exists(frozen))
            {
                CopyFolder(Folder, frozen);
                throw new IOException("Killed.");
            }
        });
        Assert.Throws<PublishFailure>(killed.Publish);
        RestoreFolder(frozen, Folder);
        Directory.Delete(frozen, recursive: true);

        // Until the version file is moved, which is the last step, clients are served the first version, signed as before.
        Assert.Equal(first, File.ReadAllText(VersionFile));
        Assert.Equal(firstManifest, File.ReadAllBytes(ManifestOf(first)));
        ManifestFile.Read(firstManifest, _content.PublicKeyPem, "Wendrel", first);

        // The next publish takes back the rest, and the record with it: the first key still signs the folder.
        var next = _content.Publish();
        Assert.Equal(recordBefore, File.ReadAllBytes(Path.Combine(_content.PublishedRoot, ".signer")));

        // The same publish again finds the folder whole, with no file that a publish left.
        var publisher = NextPublisher();
        Assert.Equal(next, publisher.Publish());
        Assert.True(publisher.MadeKeyPair);
        var manifest = ManifestFile.Read(File.ReadAllBytes(ManifestOf(next)), File.ReadAllText(NewKey + ".pub"), "Wendrel", next);
        Assert.All(manifest.Bundles, bundle =>
            Assert.True(BundleFile.IsIntact(bundle, Path.Combine(_content.PackageFolder, bundle.FileName))));
        Assert.Equal(NamesAfterThePublishes(new TestContent()), NamesIn(Folder));
    }

    /// <summary>
    /// The current content signed anew with a new key pair: the manifest is what a client reads of it, and the version stays,
    /// so the manifest's move is the commit. Before each step, and after the last, a manifest that the old key did not sign is
    /// signed by the key at its place, which the record of the signer names.
    /// </summary>
    [Fact]
    public void A_manifest_signed_anew_is_seen_only_once_its_key_and_the_record_of_its_signer_are_in_place()
    {
        var version = _content.Publish();
        var manifest = ManifestOf(version);
        var signed = File.ReadAllBytes(manifest);
        var steps = 0;
        void Check(string step)
        {
            steps++;
            if (File.ReadAllBytes(manifest).SequenceEqual(signed))
                return;

            Assert.True(File.Exists(NewKey), step);
            using var key = ContentKey.Import(File.ReadAllText(NewKey), NewKey);
            Assert.True(SignerRecord.Read(_content.PublishedRoot)?.SequenceEqual(key.ExportSubjectPublicKeyInfo()), step);
            ManifestFile.Read(File.ReadAllBytes(manifest), key.ExportSubjectPublicKeyInfoPem(), "Wendrel", version);
        }

        Assert.Equal(version, NextPublisher(Check).Publish());
        Check("the end");

        Assert.False(File.ReadAllBytes(manifest).SequenceEqual(signed));
        Assert.True(steps > 4, $"{steps}");
    }

    /// <summary>
    /// A publish of the current content that only mends a damaged bundle has no commit: a client reads the bundle by its hash,
    /// so the damaged one is never put back. A move that fails is carried forward instead of taken back.
    /// </summary>
    [Fact]
    public void A_mend_that_fails_part_way_is_carried_forward_and_never_taken_back()
    {
        _content.Publish();
        var bundle = Directory.GetFiles(_content.PackageFolder, "*.bundle")[0];
        var whole = File.ReadAllBytes(bundle);
        File.WriteAllText(bundle, "damaged");
        var failed = false;
        var publisher = new Publisher(_content.ContentFolder, _content.PublishedRoot, _content.KeyFile)
        {
            BeforeStep = at => _ = at.StartsWith("move ") && !failed && (failed = true) ? throw new IOException("Failed.") : 0,
        };

        var message = Assert.Throws<PublishFailure>(publisher.Publish).Message;

        Assert.EndsWith("; the damaged files that it mends are mended all the same.", message);
        Assert.Equal(whole, File.ReadAllBytes(bundle));
        Assert.False(Directory.Exists(Path.Combine(_content.PublishedRoot, ".publishing")));
    }

    /// <summary>
    /// The public key is derived from the private one, and written once the version is published: a failure to write it is
    /// told as such, and the next publish writes it.
    /// </summary>
    [Fact]
    public void A_public_key_that_cannot_be_written_after_the_commit_is_one_line_that_says_the_version_is_published()
    {
        _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        Directory.CreateDirectory(NewKey + ".pub");

        var message = Assert.Throws<PublishFailure>(NextPublisher().Publish).Message;

        var version = File.ReadAllText(VersionFile);
        Assert.StartsWith($"'{NewKey}.pub' cannot be written: ", message);
        Assert.EndsWith($"; the version {version} is published, but its public key is not written: publish again to write it.",
            message);
        using (var key = ContentKey.Import(File.ReadAllText(NewKey), NewKey))
            ManifestFile.Read(File.ReadAllBytes(ManifestOf(version)), key.ExportSubjectPublicKeyInfoPem(), "Wendrel", version);

        Directory.Delete(NewKey + ".pub");
        Assert.Equal(version, NextPublisher().Publish());
        Assert.True(File.Exists(NewKey + ".pub"));
    }

    [Fact]
    public void A_second_publish_into_the_folder_while_one_runs_is_refused_and_makes_no_key()
    {
        _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        var otherKey = Path.Combine(Folder, "other.key");
        string? refusal = null;
        var publisher = NextPublisher(at =>
        {
            if (at == "journal" && refusal is null)
            {
                var other = new Publisher(_content.ContentFolder, _content.PublishedRoot, otherKey) { ReplacesKey = true };
                refusal = Assert.Throws<PublishFailure>(other.Publish).Message;
                Assert.False(other.MadeKeyPair);
            }
        });

        var version = publisher.Publish();

        Assert.Equal($"'{_content.PublishedRoot}' is being published to by another publish: wait for it to end, and publish again.",
            refusal);
        Assert.True(publisher.MadeKeyPair);
        Assert.False(File.Exists(otherKey));
        Assert.Equal(version, File.ReadAllText(VersionFile));
        Assert.DoesNotContain(Directory.GetFiles(_content.PublishedRoot), file => Path.GetFileName(file).StartsWith(".publish"));
    }

    [Theory]
    [InlineData(".publishing", false, "is a file, where publish keeps a folder of its own: take it away")]
    [InlineData(".publish.lock", true, "is a folder, where publish keeps the lock of the folder: take it away")]
    public void Something_else_in_the_place_of_the_staging_folder_or_the_lock_is_named_as_it_is(
        string name, bool isFolder, string refusal)
    {
        _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        var path = Path.Combine(_content.PublishedRoot, name);
        if (isFolder)
            Directory.CreateDirectory(path);
        else
            File.WriteAllText(path, "");

        var before = FolderSnapshot.Of(Folder);
        var message = Assert.Throws<PublishFailure>(_content.Publish).Message;

        Assert.Equal($"'{path}' {refusal}; the published folder is as it was.", message);
        Assert.Equal(before, FolderSnapshot.Of(Folder));
    }

    [Fact]
    public void The_drafts_that_a_killed_publish_of_an_earlier_release_left_are_taken_away_and_nothing_else()
    {
        _content.Publish();
        var root = _content.PublishedRoot;
        var package = _content.PackageFolder;
        var otherRelease = Path.Combine(root, "version", "0.1", "Android");
        string[] drafts =
        [
            Path.Combine(package, $"{new string('a', 64)}.bundle.yzjc24yf.d02.tmp"),
            Path.Combine(package, "Wendrel.0123456789abcdef.manifest.q1w2e3r4.t5y.tmp"),
            Path.Combine(package, "Wendrel.official_global.version.abcdefgh.ijk.tmp"),
            Path.Combine(otherRelease, "b.bundle.abcdefgh.ijk.tmp"),
            Path.Combine(root, ".signer.abcdefgh.ij1.tmp"),
            Path.Combine(root, ".published.abcdefgh.ijk.tmp"),
        ];
        string[] others =
        [
            Path.Combine(package, "notes.tmp"), Path.Combine(package, "a.bundle.ABCDEFGH.ijk.tmp"),
            Path.Combine(package, "a.bundle.abcdefgh.tmp"), Path.Combine(package, "a.txt.abcdefgh.ijk.tmp"),
            Path.Combine(root, "a.bundle.abcdefgh.ijk.tmp"), Path.Combine(root, "version", "a.bundle.abcdefgh.ijk.tmp"),
        ];
        Directory.CreateDirectory(otherRelease);
        foreach (var file in (string[])[.. drafts, .. others])
            File.WriteAllText(file, "x");

        _content.Publish();

        Assert.All(drafts, draft => Assert.False(File.Exists(draft), draft));
        Assert.All(others, other => Assert.True(File.Exists(other), other));
    }

    [Fact]
    public void Of_two_keys_moved_to_one_place_at_once_the_first_stays_and_the_other_move_fails()
    {
        var target = Path.Combine(Folder, "new.key");
        for (var round = 0; round < 2000; round++)
        {
            File.Delete(target);
            string[] staged = [Path.Combine(Folder, $".a{round}.partial"), Path.Combine(Folder, $".b{round}.partial")];
            foreach (var file in staged)
                File.WriteAllText(file, file);

            using var start = new Barrier(2);
            var moved = new bool[2];
            Thread[] movers =
            [
                .. staged.Select((file, index) => new Thread(() =>
                {
                    start.SignalAndWait();
                    try
                    {
                        PublishTransaction.MoveAsNew(file, target);
                        moved[index] = true;
                    }
                    catch (IOException exception)
                    {
                        Assert.Equal(17, exception.HResult);
                    }
                })),
            ];
            Array.ForEach(movers, mover => mover.Start());
            Array.ForEach(movers, mover => mover.Join());

            Assert.Single(moved, isMoved => isMoved);
            Assert.Equal(staged[Array.IndexOf(moved, true)], File.ReadAllText(target));
            Assert.False(File.Exists(staged[Array.IndexOf(moved, true)]));
            File.Delete(staged[Array.IndexOf(moved, false)]);
        }
    }

    private static bool Matches(string at, string step) =>
        step.Split('*') is [var start, var end] ? at.StartsWith(start) && at.EndsWith(end) : at == step;

    /// <summary>The names of the files that the two publishes make, when nothing stops them.</summary>
    private static string[] NamesAfterThePublishes(TestContent content)
    {
        using (content)
        {
            content.Put("a", "Assets/a.txt", "a", "Boot").Put("b", "Assets/b.txt", "b").Publish();
            content.Put("b", "Assets/b.txt", "bee");
            var folder = Path.GetDirectoryName(content.KeyFile)!;
            new Publisher(content.ContentFolder, content.PublishedRoot, Path.Combine(folder, "new.key")) { ReplacesKey = true }
                .Publish();
            return NamesIn(folder);
        }
    }

    private static string[] NamesIn(string folder) =>
        [.. FolderSnapshot.Of(folder).Select(entry => entry.Split(' ')[0]).Order(StringComparer.Ordinal)];

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            if (entry is DirectoryInfo folder)
                CopyFolder(folder.FullName, target);
            else if (entry.Name == ".publish.lock")
                File.WriteAllBytes(target, []); // as a kill leaves it: there, but held by nobody
            else
                File.Copy(entry.FullName, target);
        }
    }

    /// <summary>Makes <paramref name="to"/> hold what <paramref name="from"/> holds, and keeps each folder that both hold.
    /// </summary>
    private static void RestoreFolder(string from, string to)
    {
        foreach (var entry in new DirectoryInfo(to).EnumerateFileSystemInfos())
        {
            var source = Path.Combine(from, entry.Name);
            if (entry is DirectoryInfo folder && entry.LinkTarget is null && Directory.Exists(source))
                RestoreFolder(source, folder.FullName);
            else if (entry is DirectoryInfo { LinkTarget: null } other)
                other.Delete(recursive: true);
            else
                entry.Delete();
        }

        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            if (entry is DirectoryInfo folder && !Directory.Exists(target))
                CopyFolder(folder.FullName, target);
            else if (entry is FileInfo)
                File.Copy(entry.FullName, target);
        }
    }

    private string TargetOf(string step)
    {
        var name = step[(step.IndexOf(' ') + 1)..];
        return name switch
        {
            ".signer" => Path.Combine(_content.PublishedRoot, name),
            ['n', 'e', 'w', ..] => Path.Combine(Folder, name),
            _ => Path.Combine(_content.PackageFolder, name),
        };
    }

    private string ManifestOf(string version) => Path.Combine(_content.PackageFolder, $"Wendrel.{version}.manifest");

    private Publisher NextPublisher(Action<string>? beforeStep = null) =>
        new(_content.ContentFolder, _content.PublishedRoot, NewKey) { ReplacesKey = true, BeforeStep = beforeStep };
}
