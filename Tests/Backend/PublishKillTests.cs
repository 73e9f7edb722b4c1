using System.Diagnostics;
using System.Runtime.InteropServices;
using Qel.Engine;
using Qel.Packages;
using Qel.Testing;

namespace Backend.Tests;

/// <summary>
/// Real publishes, killed by the system at each of their renames, links and unlinks; and the publish after each kill, which
/// recovers what the killed one left, killed at each of its own. The first version is published with "content.key"; then one
/// of three publishes is killed: a next version with the same key, a next version with a new key pair ("new.key", made by
/// the publish), or the current content signed anew with another key ("new.key", given).
/// </summary>
public sealed class PublishKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The calls that move, link and take away names: each step of a publish and of its recovery is one of them.
    /// </summary>
    private static readonly string[] Steps = ["rename", "renameat", "renameat2", "link", "linkat", "unlink", "unlinkat"];

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>As many processes at once as there are processors.</summary>
    private static readonly SemaphoreSlim Processes = new(Environment.ProcessorCount);

    private readonly TestContent _content = new TestContent()
        .Put("a", "Assets/a.txt", "a", "Boot")
        .Put("b", "Assets/b.txt", "b")
        .Put("a", "Assets/Version.json", """{ "resourceVersion": "1.0.0", "buildId": 1 }""");

    private readonly List<string> _copies = [];

    public static TheoryData<string> Kinds { get; } = ["next version", "new key pair", "current content signed anew"];

    private string Folder => Path.GetDirectoryName(_content.KeyFile)!;

    public void Dispose()
    {
        foreach (var copy in _copies.Where(Directory.Exists))
            Directory.Delete(copy, recursive: true);

        _content.Dispose();
    }

    /// <summary>
    /// After each pair of kills, and a publish with a key that signed nothing (which recovers, and is then refused), the out
    /// folder is the first version byte for byte, or the whole new one; the key that signed it is at its place, and the record
    /// of the signer names it; the content is as it was; and the killed publish, run again, ends as published.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_publish_and_its_recovery_killed_at_any_step_end_in_the_first_version_or_the_whole_next(string kind)
    {
        Assert.True(File.Exists("/usr/bin/strace") || File.Exists("/bin/strace"), "strace is missing: test.sh installs it.");
        _content.Publish();
        if (kind != "current content signed anew")
            _content.Put("b", "Assets/b.txt", "bee");
        else
            await RunAsync(Folder, [], "publish", "--content", "content", "--out", "scratch", "--key", "new.key");

        await RunAsync(Folder, [], "publish", "--content", "content", "--out", "scratch2", "--key", "stranger.key");
        Directory.Delete(Path.Combine(Folder, "scratch2"), recursive: true);
        if (Directory.Exists(Path.Combine(Folder, "scratch")))
            Directory.Delete(Path.Combine(Folder, "scratch"), recursive: true);
        string[] publish = kind == "next version"
            ? ["publish", "--content", "content", "--out", "published", "--key", "content.key"]
            : ["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"];
        string[] recovery = ["publish", "--content", "content", "--out", "published", "--key", "stranger.key"];
        var signer = kind == "next version" ? "content.key" : "new.key";

        var first = FolderSnapshot.Of(Folder);
        var next = CopyOf(Folder, "next");
        Assert.Equal(0, (await RunAsync(next, [], publish)).ExitCode);
        var nextPublished = FolderSnapshot.Of(Path.Combine(next, "published"));

        var timer = Stopwatch.StartNew();
        List<Kill> publishKills = [];
        await SweepAsync(async kill =>
        {
            var copy = CopyOf(Folder, $"{kill}");
            var isKilled = (await RunAsync(copy, kill.Wrapper, publish)).IsKilled;
            Directory.Delete(copy, recursive: true);
            if (isKilled)
            {
                lock (publishKills)
                    publishKills.Add(kill);
            }

            return isKilled;
        });

        // Each recovery is killed in the folder that its publish was killed in: a copy would be another folder.
        var recoverySteps = await Task.WhenAll(publishKills.Select(kill => SweepAsync(async recoveryKill =>
        {
            var copy = CopyOf(Folder, $"{kill}-{recoveryKill}");
            var when = $"killed at {kill}, and its recovery at {recoveryKill}";
            Assert.True((await RunAsync(copy, kill.Wrapper, publish)).IsKilled, when);
            var isKilled = (await RunAsync(copy, recoveryKill.Wrapper, recovery)).IsKilled;
            var (exitCode, _, errors, _) = await RunAsync(copy, [], recovery);
            Assert.True(exitCode == 1 && errors.Contains("did not sign the current version"), $"{when}: {errors}");
            CheckWhole(copy, first, nextPublished, signer, when);
            Assert.Equal((0, when), ((await RunAsync(copy, [], publish)).ExitCode, when));
            Directory.Delete(copy, recursive: true);
            return isKilled;
        })));

        var publishSteps = publishKills.Count;
        output.WriteLine($"{kind}: {publishSteps} steps, recoveries of {string.Join(", ", recoverySteps)} steps, "
            + $"{publishSteps + recoverySteps.Sum()} kills in {timer.Elapsed}.");
        Assert.True(publishSteps > 5, $"{publishSteps}");
    }

    /// <summary>
    /// A publish with a new key pair, killed once the key and the record of the signer are in place and before the version file
    /// is, after which its out folder is moved, or copied as a whole. The moved folder is the same folder: its recovery takes
    /// everything back, the key too. A copy is another folder, whose recovery takes its own files back but leaves the key,
    /// since the first folder's publish may yet be carried forward; and it leaves the first folder alone.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("copied")]
    public async Task A_folder_moved_or_copied_after_a_kill_is_recovered_where_it_is_and_a_copy_leaves_the_first_alone(string how)
    {
        await PrepareAsync();
        var (publish, first) = await KilledJustBeforeTheCommitAsync(Folder);
        var published = _content.PublishedRoot;
        var left = FolderSnapshot.Of(published);
        var other = Path.Combine(Folder, "other");
        if (how == "moved")
        {
            Directory.Move(published, other);
        }
        else
        {
            using var copying = Process.Start("cp", ["-a", published, other]);
            await copying.WaitForExitAsync();
            Assert.Equal(0, copying.ExitCode);
        }

        var (exitCode, _, errors, _) = await RunAsync(Folder, [], RecoveryOf("other"));

        Assert.Equal(1, exitCode);
        Assert.Equal(first, FolderSnapshot.Of(other));
        if (how == "moved")
        {
            Assert.Contains("did not sign the current version", errors);
            Assert.False(File.Exists(Path.Combine(Folder, "new.key")));
            return;
        }

        Assert.Contains($"'{other}' is not that folder but a copy, so the key is left as it is", errors);
        Assert.True(File.Exists(Path.Combine(Folder, "new.key")));
        Assert.Equal(left, FolderSnapshot.Of(published));

        // The first folder's own recovery takes the key back with the rest.
        Assert.Contains("did not sign the current version", (await RunAsync(Folder, [], RecoveryOf("published"))).Errors);
        Assert.Equal(first, FolderSnapshot.Of(published));
        Assert.False(File.Exists(Path.Combine(Folder, "new.key")));
        Assert.Equal(0, (await RunAsync(Folder, [], publish)).ExitCode);
    }

    /// <summary>
    /// A publish takes the folder before it judges the content, which could change meanwhile: a hard link to the key that is in
    /// the content is refused once the folder is the publish's, after the publish that was killed before it is taken back.
    /// </summary>
    [Fact]
    public async Task The_content_is_judged_once_the_folder_is_taken_and_what_a_killed_publish_left_is_recovered()
    {
        await PrepareAsync();
        var (publish, first) = await KilledJustBeforeTheCommitAsync(Folder);
        Assert.Equal(0, Link(_content.KeyFile, Path.Combine(_content.ContentFolder, "Assets/key.bytes")));

        var (exitCode, _, errors, _) = await RunAsync(Folder, [], "publish", "--content", "content", "--out", "published",
            "--key", "content.key");

        Assert.Equal(1, exitCode);
        Assert.Contains("Assets/key.bytes' is a hard link to the secret", errors);
        Assert.Equal(first, FolderSnapshot.Of(_content.PublishedRoot));
        Assert.False(File.Exists(Path.Combine(Folder, "new.key")));
        File.Delete(Path.Combine(_content.ContentFolder, "Assets/key.bytes"));
        Assert.Equal(0, (await RunAsync(Folder, [], publish)).ExitCode);
    }

    /// <summary>
    /// The recovery of a killed publish, failed by the system at each of its renames and unlinks in turn: it stops there with
    /// one line and keeps the journal, and the publish after it takes everything back.
    /// </summary>
    [Fact]
    public async Task A_take_back_that_fails_keeps_its_journal_and_the_next_publish_finishes_it()
    {
        string[] calls = ["rename", "renameat", "unlink", "unlinkat"];
        await PrepareAsync();
        var faults = await Task.WhenAll(calls.Select(async call =>
        {
            var count = 0;
            for (var number = 1; ; number++)
            {
                var copy = CopyOf(Folder, $"{call}-{number}");
                var (publish, first) = await KilledJustBeforeTheCommitAsync(copy);
                string[] failing = ["strace", "-f", "-qq", "-o", "/dev/null", "-e", $"inject={call}:error=EIO:when={number}"];
                var (exitCode, _, errors, _) = await RunAsync(copy, failing, RecoveryOf("published"));
                Assert.Equal(1, exitCode);
                // Once the journal is gone, a staging folder that cannot be taken away is left empty, for the next publish.
                if (errors.Contains("did not sign the current version"))
                {
                    var recovered = FolderSnapshot.Of(Path.Combine(copy, "published"));
                    Assert.Equal(first, recovered.Where(entry => entry != ".publishing/"));
                    Assert.Equal(0, (await RunAsync(copy, [], publish)).ExitCode);
                    return count;
                }

                var when = $"{call} {number} failed";
                Assert.EndsWith("its journal and backups are kept, and the next publish goes on from there.", errors);
                Assert.True(File.Exists(Path.Combine(copy, "published/.publishing/journal")), when);
                Assert.Contains("did not sign the current version", (await RunAsync(copy, [], RecoveryOf("published"))).Errors);
                Assert.Equal(first, FolderSnapshot.Of(Path.Combine(copy, "published")));
                Assert.False(File.Exists(Path.Combine(copy, "new.key")), when);
                Assert.Equal(0, (await RunAsync(copy, [], publish)).ExitCode);
                Directory.Delete(copy, recursive: true);
                count++;
            }
        }));

        output.WriteLine($"Failed take-backs: {string.Join(", ", calls.Zip(faults, (call, count) => $"{count} at {call}"))}.");
        Assert.True(faults.Sum() > 5, $"{faults.Sum()}");
    }

    /// <summary>
    /// A publish with a new key pair whose last move fails, since a folder stands where the version file goes, takes back what
    /// it moved, the key too. That take-back, failed by the system at each of its renames and unlinks in turn, keeps the
    /// journal, and the publish after it takes everything back before it fails in the same way.
    /// </summary>
    [Fact]
    public async Task A_failed_publish_whose_own_take_back_fails_keeps_its_journal_for_the_next_publish()
    {
        string[] calls = ["renameat", "unlink", "unlinkat"];
        await PrepareAsync();
        var versionFile = PublishedLayout.VersionFile(_content.PublishedRoot);
        File.Delete(versionFile);
        Directory.CreateDirectory(versionFile);
        string[] publish = ["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"];
        var unfailedFolder = CopyOf(Folder, "unfailed");
        var unfailed = (await RunAsync(unfailedFolder, [], publish)).Errors.Replace(unfailedFolder, "FOLDER");
        Assert.EndsWith("cannot be written: is a directory; the published folder is as it was.", unfailed);

        var faults = await Task.WhenAll(calls.Select(async call =>
        {
            var count = 0;
            for (var number = 1; ; number++)
            {
                var copy = CopyOf(Folder, $"own-{call}-{number}");
                var first = FolderSnapshot.Of(copy);
                string[] failing = ["strace", "-f", "-qq", "-o", "/dev/null", "-e", $"inject={call}:error=EIO:when={number}"];
                var (exitCode, _, errors, _) = await RunAsync(copy, failing, publish);
                Assert.Equal(1, exitCode);
                if (errors.Replace(copy, "FOLDER") == unfailed)
                    return count;

                var when = $"{call} {number} failed";
                if (errors.EndsWith("its journal and backups are kept, and the next publish goes on from there."))
                {
                    count++;
                    Assert.True(File.Exists(Path.Combine(copy, "published/.publishing/journal")), when);
                    Assert.Equal(unfailed, (await RunAsync(copy, [], publish)).Errors.Replace(copy, "FOLDER"));
                }
                else
                {
                    // The call that failed was one of the publish's own, which was then taken back whole.
                    Assert.EndsWith("; the published folder is as it was.", errors);
                }

                Assert.Equal(first, FolderSnapshot.Of(copy));
                Directory.Delete(copy, recursive: true);
            }
        }));

        output.WriteLine($"Failed take-backs of its own: {string.Join(", ", calls.Zip(faults, (call, n) => $"{n} at {call}"))}.");
        Assert.True(faults.Sum() > 5, $"{faults.Sum()}");
    }

    /// <summary>
    /// Outside the out folder a recovery takes away only a key that the cut publish made and that nothing else has used: not a
    /// file that a journal names as the key's partial, not the key that signs the folder, whose hash a journal may hold, and
    /// not a key that a publish into another folder has signed with since, as the public key beside it tells.
    /// </summary>
    [Theory]
    [InlineData("a partial elsewhere")]
    [InlineData("the signing key")]
    [InlineData("the signing key, its public key gone")]
    [InlineData("a key elsewhere")]
    [InlineData("a key published with since")]
    public async Task A_recovery_takes_away_no_file_outside_the_out_folder_but_a_key_that_only_the_cut_publish_made(string what)
    {
        await PrepareAsync();
        var published = _content.PublishedRoot;
        string kept;
        if (what == "a key published with since")
        {
            await KilledJustBeforeTheCommitAsync(Folder);
            kept = Path.Combine(Folder, "new.key");
            var other = await RunAsync(Folder, [], "publish", "--content", "content", "--out", "other", "--key", "new.key");
            Assert.Equal(0, other.ExitCode);
        }
        else
        {
            var isKey = what.StartsWith("the signing key", StringComparison.Ordinal);
            kept = isKey ? _content.KeyFile
                : what == "a key elsewhere" ? Path.Combine(Folder, "elsewhere/victim")
                : Path.Combine(Folder, "elsewhere/.victim.abcdefgh.abc.partial");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            if (what == "a key elsewhere")
            {
                using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
                File.WriteAllText(kept, other.ExportPkcs8PrivateKeyPem());
            }
            else if (!isKey)
            {
                File.WriteAllText(kept, "somebody's file");
            }

            if (what.EndsWith("gone", StringComparison.Ordinal))
                File.Delete(_content.KeyFile + ".pub");

            var identity = FilePaths.IdentityOf(published)!.Value;
            var target = Path.GetRelativePath(published, PublishedLayout.VersionFile(published));
            var key = isKey || what == "a key elsewhere" ? kept : Path.Combine(Folder, "elsewhere/victim");
            var partial = $".{Path.GetFileName(key)}.abcdefgh.abc.partial";
            Directory.CreateDirectory(Path.Combine(published, ".publishing"));
            File.WriteAllText(Path.Combine(published, ".publishing/journal"), $$"""
                { "Device": {{identity.Device}}, "Inode": {{identity.Inode}}, "Folders": [], "Commit": 0,
                  "Moves": [{ "Target": "{{target}}", "Staged": "0", "Backup": null, "Sha256": "{{new string('0', 64)}}",
                    "OldSha256": null }],
                  "Key": { "Path": "{{key}}", "Partial": "{{partial}}", "Sha256": "{{HashOf(kept)}}", "Proof": "AAAA" } }
                """);
        }

        var before = File.ReadAllBytes(kept);

        await RunAsync(Folder, [], "publish", "--content", "content", "--out", "published", "--key", "content.key");

        Assert.True(File.Exists(kept), $"'{kept}' is gone.");
        Assert.Equal(before, File.ReadAllBytes(kept));
        Assert.False(Directory.Exists(Path.Combine(published, ".publishing")));
    }

    /// <summary>
    /// A named pipe, a device or a file far too large where publish writes a file, a bundle or a manifest of the next version or
    /// the public key beside the key, is never read: it is no file of publish's, and is written over.
    /// </summary>
    [Theory]
    [InlineData("bundle", "pipe")]
    [InlineData("manifest", "pipe")]
    [InlineData("manifest", "zero")]
    [InlineData("public key", "pipe")]
    [InlineData("public key", "huge")]
    public async Task A_special_file_where_publish_writes_is_written_over_and_never_read(string where, string kind)
    {
        await PrepareAsync();
        string[] publish = ["publish", "--content", "content", "--out", "published", "--key", "content.key"];
        var package = Path.GetRelativePath(Folder, PublishedLayout.PackageFolder(_content.PublishedRoot));
        var scratch = CopyOf(Folder, "scratch");
        var first = Directory.GetFiles(Path.Combine(Folder, package)).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(0, (await RunAsync(scratch, [], publish)).ExitCode);
        var extension = where == "bundle" ? PackageFiles.BundleExtension : PackageFiles.ManifestExtension;
        var made = Directory.GetFiles(Path.Combine(scratch, package), "*" + extension).Select(Path.GetFileName);
        var path = where == "public key"
            ? _content.KeyFile + ".pub"
            : Path.Combine(Folder, package, made.First(name => !first.Contains(name))!);
        File.Delete(path);
        if (kind == "pipe")
        {
            Assert.Equal(0, MakeNamedPipe(path, 0b110_000_000));
        }
        else if (kind == "zero")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            using var huge = File.Create(path);
            huge.SetLength(5L << 30);
        }

        // A publish that waits on the pipe fails the test once the patience is out.
        var (exitCode, version, errors, _) = await RunAsync(Folder, [], publish);

        Assert.Equal((0, ""), (exitCode, errors));
        Assert.Equal(version, File.ReadAllText(PublishedLayout.VersionFile(_content.PublishedRoot)));
        using var written = RegularFile.Open(path, followsLinks: false);
        Assert.InRange(written.Length, 1, 1 << 20);
    }

    /// <summary>
    /// A disk that fails a flush of a publish, at each of its flushes in turn: the publish says so, and its line says what became
    /// of the folder, which is the first version whole where the line says that it is as it was, and the next where it says that
    /// the version is published.
    /// </summary>
    [Fact]
    public async Task A_flush_that_the_disk_fails_at_any_step_is_told_with_what_became_of_the_folder()
    {
        await PrepareAsync();
        string[] publish = ["publish", "--content", "content", "--out", "published", "--key", "content.key"];
        var counting = CopyOf(Folder, "counting");
        var calls = Path.Combine(counting, "calls");
        Assert.Equal(0, (await RunAsync(counting, ["strace", "-f", "-qq", "-o", calls, "-e", "trace=fsync"], publish)).ExitCode);
        var next = File.ReadAllText(PublishedLayout.VersionFile(Path.Combine(counting, "published")));
        var flushes = File.ReadAllLines(calls).Count(line => line.Contains("fsync("));

        var told = await Task.WhenAll(Enumerable.Range(1, flushes).Select(async number =>
        {
            var copy = CopyOf(Folder, $"flush-{number}");
            var first = FolderSnapshot.Of(Path.Combine(copy, "published"));
            string[] failing = ["strace", "-f", "-qq", "-o", "/dev/null", "-e", $"inject=fsync:error=EIO:when={number}"];
            var (exitCode, _, errors, _) = await RunAsync(copy, failing, publish);
            var when = $"flush {number} failed: {errors}";

            Assert.True(exitCode == 1, when);
            if (errors.EndsWith("the published folder is as it was.", StringComparison.Ordinal))
            {
                Assert.Equal(first, FolderSnapshot.Of(Path.Combine(copy, "published")));
            }
            else
            {
                var current = File.ReadAllText(PublishedLayout.VersionFile(Path.Combine(copy, "published")));
                Assert.True(errors.Contains("the version is published") && current == next, when);
            }

            return errors.Contains("is published");
        }));

        output.WriteLine($"{flushes} flushes, {told.Count(isPublished => isPublished)} of them after the commit.");
        Assert.True(flushes > 5, $"{flushes}");
    }

    private static string HashOf(string path) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
        File.ReadAllBytes(path)));

    [DllImport("libc", EntryPoint = "mkfifo", CharSet = CharSet.Ansi)]
    private static extern int MakeNamedPipe(string path, uint mode);

    /// <summary>The first version, published with "content.key"; the content of the next; and a key that signed neither.
    /// </summary>
    private async Task PrepareAsync()
    {
        _content.Publish();
        _content.Put("b", "Assets/b.txt", "bee");
        await RunAsync(Folder, [], "publish", "--content", "content", "--out", "scratch", "--key", "stranger.key");
        Directory.Delete(Path.Combine(Folder, "scratch"), recursive: true);
    }

    /// <summary>
    /// Kills the publish of the next version with a new key pair at its last move, the version file's, once the key is in place
    /// and the record of the signer has replaced the one before: its renames are the journal's, the bundle's, the manifest's,
    /// the record's and the version file's. A call that the kill stops is not made.
    /// </summary>
    /// <returns>The publish, and the out folder as the first version left it.</returns>
    private async Task<(string[] Publish, string[] First)> KilledJustBeforeTheCommitAsync(string folder)
    {
        string[] publish = ["publish", "--content", "content", "--out", "published", "--key", "new.key", "--replace-key"];
        var first = FolderSnapshot.Of(Path.Combine(folder, "published"));
        Assert.True((await RunAsync(folder, new Kill("renameat", 5).Wrapper, publish)).IsKilled);
        Assert.True(File.Exists(Path.Combine(folder, "new.key")));
        Assert.True(File.Exists(Path.Combine(folder, "published/.publishing/journal")));
        return (publish, first);
    }

    [DllImport("libc", EntryPoint = "link", CharSet = CharSet.Ansi)]
    private static extern int Link(string existing, string made);

    private static string[] RecoveryOf(string published) =>
        ["publish", "--content", "content", "--out", published, "--key", "stranger.key"];

    /// <summary>The first version as it was, or the next with its own key; never a mix, and nothing of a publish left.</summary>
    private void CheckWhole(string copy, string[] first, string[] nextPublished, string signer, string when)
    {
        var published = Path.Combine(copy, "published");
        var snapshot = FolderSnapshot.Of(copy);
        if (snapshot.SequenceEqual(first))
            return;

        // The content, and every key but the one that the publish made, as they were.
        Assert.Equal(
            first.Where(entry => !entry.StartsWith("published") && !entry.StartsWith("new.key")),
            snapshot.Where(entry => !entry.StartsWith("published") && !entry.StartsWith("new.key")));
        Assert.DoesNotContain(snapshot, entry => entry.Contains(".partial"));

        // A signature is never made twice alike: the manifest is judged by the key, and the record by what it names.
        Assert.Equal(NamesOf(nextPublished), NamesOf(FolderSnapshot.Of(published)));
        Assert.Equal(
            nextPublished.Where(entry => !entry.Contains(".manifest") && !entry.StartsWith(".signer")),
            FolderSnapshot.Of(published).Where(entry => !entry.Contains(".manifest") && !entry.StartsWith(".signer")));
        using var key = ContentKey.Import(File.ReadAllText(Path.Combine(copy, signer)), signer);
        Assert.True(SignerRecord.Read(published)?.SequenceEqual(key.ExportSubjectPublicKeyInfo()), when);
        var version = File.ReadAllText(PublishedLayout.VersionFile(published));
        var manifest = Path.Combine(PublishedLayout.PackageFolder(published), $"Wendrel.{version}.manifest");
        ManifestFile.Read(File.ReadAllBytes(manifest), key.ExportSubjectPublicKeyInfoPem(), "Wendrel", version);
    }

    private static string[] NamesOf(string[] snapshot) => [.. snapshot.Select(entry => entry.Split(' ')[0])];

    /// <summary>
    /// Runs <paramref name="step"/> with a kill at the first, the second, … call of each kind, until one answers that there was
    /// no such call: the system counts each kind of call on its own. The kinds run at once.
    /// </summary>
    /// <returns>How many answered true, which is how many calls there were.</returns>
    private static async Task<int> SweepAsync(Func<Kill, Task<bool>> step)
    {
        var counts = await Task.WhenAll(Steps.Select(async call =>
        {
            var count = 0;
            while (await step(new(call, count + 1)))
                count++;

            return count;
        }));
        return counts.Sum();
    }

    private string CopyOf(string folder, string name)
    {
        var copy = $"{folder}-{name}";
        _copies.Add(copy);
        Copy(folder, copy);
        return copy;

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo folder)
                    Copy(folder.FullName, Path.Combine(to, entry.Name));
                else
                    File.Copy(entry.FullName, Path.Combine(to, entry.Name));
            }
        }
    }

    /// <summary>A kill at the n-th call of one kind.</summary>
    private sealed record Kill(string Call, int Number)
    {
        /// <summary>What the publish is run under.</summary>
        public string[] Wrapper =>
            ["strace", "-f", "-qq", "-o", "/dev/null", "-e", $"inject={Call}:signal=SIGKILL:when={Number}"];

        public override string ToString() => $"{Call} {Number}";
    }

    private static async Task<(int ExitCode, string Output, string Errors, bool IsKilled)> RunAsync(
        string folder, string[] wrapper, params string[] arguments)
    {
        string[] command = [.. wrapper, "dotnet", typeof(Publisher).Assembly.Location, .. arguments];
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        await Processes.WaitAsync();
        try
        {
            using var process = Process.Start(start)!;
            var output = await Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync())
                .WaitAsync(Patience);
            await process.WaitForExitAsync();

            // strace ends as its tracee ended: by the signal, which is told as 128 and the signal's number.
            return (process.ExitCode, output[0].Trim(), output[1].Trim(), process.ExitCode == 128 + 9);
        }
        finally
        {
            Processes.Release();
        }
    }
}
