/*
 * Checks that a cache always holds one version that can start without network, whatever interrupts
 * an update. Publish puts out editions of a first pack of three bundles tagged Boot, and
 * InstallFirstVersion brings the first of them into the cache and commits it. A test then starts
 * an update, breaks it off or damages files, and AssertStartsOffline restarts without addresses to
 * see which version comes up and whether its texts belong together. A version counts as installed
 * only after manifest, download and clearing have run in that order.
 */
using Qel.Engine;
using Qel.Testing;

namespace Qel.Packages.Tests;

/// <summary>Wherever an update stops, the next start finds one whole first pack.</summary>
public class UpdateTests : PackageFixture
{
    private const string Code = "Assets/code.txt";
    private const string Art = "Assets/art.txt";
    private const string Shared = "Assets/shared.txt";

    [Fact]
    public void An_update_fetches_what_changed_and_replaces_the_old_version_only_when_it_is_committed()
    {
        var first = InstallFirstVersion();
        var second = Publish("two");

        // The second version is already published, yet the start stays with the committed one.
        Assert.Equal(first, Start());
        Succeed(Package.UpdateManifestAsync(second, 60));
        // Only code and art changed; the shared bundle has the same content and is already cached.
        // Without a clearing nothing is committed, so the offline start still yields the first
        // version.
        Assert.Equal(2, Succeed(Begin(Package.CreateDownloader(3, 0))).TotalDownloadCount);
        AssertStartsOffline(first, "one");

        Start();
        UpdateTo(second);
        // Three from the installation and two from the update. The second attempt finds those two
        // in the cache and requests nothing, and clearing then removes the two outdated files, 5 -
        // 2 = 3.
        Assert.Equal(3 + 2, BundleRequests.Length);
        Assert.Equal(3, CachedBundles().Length);
        AssertStartsOffline(second, "two");
    }

    [Theory]
    [InlineData("never downloaded")]
    [InlineData("download failed")]
    [InlineData("deleted by another process")]
    [InlineData("record cannot be written")]
    public void Clearing_keeps_the_old_version_while_the_new_first_pack_is_not_whole(string trouble)
    {
        var first = InstallFirstVersion();
        Succeed(Package.UpdateManifestAsync(Publish("two"), 60));
        if (trouble == "download failed")
            Server.Misbehave(BundleOf(Art).FileName, Fault.NotFound);
        // Finish and not Succeed, as the download is meant to fail in one of the cases.
        if (trouble != "never downloaded")
            Finish(Begin(Package.CreateDownloader(["Boot"], 1, 0)));
        if (trouble == "deleted by another process")
            File.Delete(CachedFileOf(Art));
        // A folder in the place of the lock file keeps the lock from being opened.
        if (trouble == "record cannot be written")
            Directory.CreateDirectory(CachePath("commit.lock"));

        var clearing = Finish(Package.ClearCacheAsync(CacheClearMode.UnusedBundles));

        // A pack that is not whole is no error for clearing, which then just keeps the old
        // version. Only a commit that was due and could not be written is one.
        Assert.Equal(trouble == "record cannot be written", clearing.Status == OperationStatus.Failed);
        AssertStartsOffline(first, "one");
    }

    [Fact]
    public void No_asset_is_delivered_before_a_commit_that_nobody_awaits_is_on_disk()
    {
        var version = Publish("one");
        Start();
        Succeed(Begin(Package.CreateDownloader(["Boot"], 3, 0)));

        PackageHandle load;
        // While the test holds this lock the commit cannot be written, and the load has to wait
        // behind it although its bundle is already downloaded.
        using (FileLock.Take(CachePath("commit.lock")))
        {
            Package.ClearCacheAsync(CacheClearMode.UnusedBundles);
            load = Package.LoadAssetAsync(Code, typeof(TextAsset));
            // Many frames but no game time, so the load gets every chance to finish early while no
            // time-out can come due.
            Game.Step(frames: 50_000, frameSeconds: 0);
            Assert.False(load.IsDone);
        }

        Succeed(load);
        Assert.True(File.Exists(CachePath("committed.manifest")));
        AssertStartsOffline(version, "one");
    }

    [Fact]
    public void A_first_start_needs_the_server_and_says_so()
    {
        Publish("one");
        Start();
        Server.Misbehave("", Fault.ServerError);
        // The first start activated a version but neither loaded nor committed anything, so the
        // next one still depends on the server.
        Restart();
        AssertFailed(Finish(Package.RequestVersionAsync(60)), "status 500");

        Restart(Cache(new("", "")));
        AssertFailed(Finish(Package.RequestVersionAsync(60)), "address is not set");
    }

    [Fact]
    public void A_first_start_that_only_loaded_on_demand_can_be_repeated_without_network()
    {
        var first = Publish("one");
        Start();
        // Loading all three files on demand makes the pack whole without a downloader.
        AssertFirstPackIs("one");

        // Nothing is committed, so the server decides while it can be reached; this update is then cut off.
        var second = Publish("two");
        Assert.Equal(second, Start());
        // Fetches the new code but not the new art, so the second version is not whole and
        // clearing may not drop the first.
        Succeed(Begin(Package.CreateLocationDownloader(Code, 1, 0)));
        Succeed(Package.ClearCacheAsync(CacheClearMode.UnusedBundles));

        AssertStartsOffline(first, "one");
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("deleted")]
    [InlineData("folder deleted")]
    [InlineData("application replaced")]
    public void Without_its_committed_manifest_a_start_asks_the_server_and_commits_anew(string loss)
    {
        InstallFirstVersion();
        var second = Publish("two");
        if (loss == "damaged")
            FlipABit(CachePath("committed.manifest"));
        if (loss == "deleted")
            File.Delete(CachePath("committed.manifest"));
        if (loss == "folder deleted")
            Directory.Delete(CacheFolder, recursive: true);
        // Initialising the cache for another application version is enough to give up the
        // committed manifest; the bundles stay.
        if (loss == "application replaced")
            Restart(Cache(application: "2"));

        Assert.Equal(second, Start());
        UpdateTo(second);
        // The first three requests are joined by two for the changed bundles, or by all three if
        // the folder with the bundles is gone.
        Assert.Equal(loss == "folder deleted" ? 6 : 5, BundleRequests.Length);
        AssertStartsOffline(second, "two");
    }

    [Theory]
    [InlineData(VerifyLevel.Low, 1)]
    [InlineData(VerifyLevel.Middle, 2)]
    [InlineData(VerifyLevel.High, 3)]
    public void Damaged_bundles_are_fetched_again_by_a_downloader_or_else_by_the_load(VerifyLevel level, int foundBeforehand)
    {
        // One kind of damage for each level: Low notices the missing file, Middle also the wrong
        // size, and only High the flipped bit in a file of the right size.
        InstallFirstVersion();
        File.Delete(CachedFileOf(Code));
        File.WriteAllText(CachedFileOf(Art), "?");
        FlipABit(CachedFileOf(Shared));

        Start(Cache(level: level));

        Assert.Equal(foundBeforehand, Package.CreateDownloader(1, 0).TotalDownloadCount);
        // Loads repair what the level overlooked. CachedBundles then compares each file with the
        // hash in its name, so three files mean three whole bundles.
        AssertFirstPackIs("one");
        Assert.Equal(3, CachedBundles().Length);
    }

    [Fact]
    public void A_damaged_bundle_without_network_fails_its_load_and_is_left_to_the_next_downloader()
    {
        InstallFirstVersion();
        FlipABit(CachedFileOf(Code));
        StartWithoutNetwork();

        var load = Finish(Package.LoadAssetAsync(Code, typeof(TextAsset)));

        AssertFailed(load, "address is not set");
        Assert.Null(load.Asset);
        // The start at level Middle let the flipped bit pass; it is the failed load that made the
        // bundle count as missing.
        Assert.Equal(1, Package.CreateDownloader(["Boot"], 1, 0).TotalDownloadCount);
    }

    [Fact]
    public void Clearing_everything_empties_the_cache_and_a_start_sweeps_up_after_a_kill()
    {
        InstallFirstVersion();
        // Leftovers such as a killed process could leave behind; neither may survive the start and
        // the clearing.
        File.WriteAllText(CachePath("partial/left-behind.tmp"), "");
        File.WriteAllText(CachePath("partial/obsolete.part"), "");

        Start();
        Succeed(Package.ClearCacheAsync(CacheClearMode.AllBundles));

        Assert.Empty(CachedBundles());
        Assert.Empty(Directory.GetFiles(CachePath("partial")));
    }

    [Fact]
    public void Seeded_updates_that_are_dropped_at_any_step_on_a_faulty_server_always_leave_one_whole_version()
    {
        var editions = new Dictionary<string, string> { [InstallFirstVersion()] = "one" };
        var commits = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            TestContext.Current.TestOutputHelper!.WriteLine($"seed {seed}");
            var target = Publish($"edition {seed}");
            editions[target] = $"edition {seed}";
            ReplaceServer(seed);
            // These two would hold a request open until its time-out instead of failing it.
            Server.RandomFaults = [.. Server.RandomFaults.Except([Fault.Stalled, Fault.Silent])];
            Server.FaultRate = 0.3;

            // Succeeds in spite of the faults, because every round leaves a committed version and
            // the start takes that one.
            Start();
            var update = UpdateAsync(Package, target);
            // The upper bound is exclusive, so the update is dropped after 1 to 8 requests unless
            // it ends earlier.
            var requestsToAllow = new Random(seed).Next(1, 9);
            Game.RunUntil(() => update.IsCompleted || Server.Requests.Length >= requestsToAllow);

            // Restarting destroys the package in the middle of its update, which is the
            // interruption under test. The old update is awaited only afterwards.
            var started = StartWithoutNetwork();
            Game.Await(update);
            AssertFirstPackIs(editions[started]);
            // Called for its assertion that every cached file matches its hash.
            CachedBundles();
            commits += started == target ? 1 : 0;
        }

        // Of 40 rounds at least one must commit and at least one must not, or the seeds would have
        // tried only one outcome.
        Assert.InRange(commits, 1, 39);

        static async Task UpdateAsync(AssetPackage package, string version)
        {
            await package.UpdateManifestAsync(version, 60);
            // Start had activated a manifest and a refused update keeps it, so null means that the
            // package was destroyed meanwhile.
            if (package.Manifest is null)
                return;

            await Begin(package.CreateDownloader(["Boot"], 2, 1));
            await package.ClearCacheAsync(CacheClearMode.UnusedBundles);
        }
    }

    /// <summary>
    /// The shared text is the same in every edition, so its bundle never changes. Art is padded to
    /// 1,048,576 characters, which makes it by far the largest download.
    /// </summary>
    private string Publish(string edition) => Content
        .Put("code", Code, $"code {edition}", "Boot")
        .Put("art", Art, $"art {edition}".PadRight(Resumable), "Boot")
        .Put("shared", Shared, "shared", "Boot")
        .Publish();

    private string InstallFirstVersion()
    {
        var version = Publish("one");
        UpdateTo(Start());
        return version;
    }

    private void AssertStartsOffline(string version, string edition)
    {
        Assert.Equal(version, StartWithoutNetwork());
        AssertFirstPackIs(edition);
    }

    /// <summary>
    /// Trim removes the padding of art. A mix of editions fails, as code and art must both name the
    /// expected one.
    /// </summary>
    private void AssertFirstPackIs(string edition) => Assert.Equal(
        [$"code {edition}", $"art {edition}", "shared"], new[] { Code, Art, Shared }.Select(file => LoadText(file).Trim()));
}
