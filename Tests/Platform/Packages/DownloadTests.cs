using Qel.Testing;

namespace Qel.Packages.Tests;

public class DownloadTests : PackageFixture
{
    [Fact]
    public void A_download_reports_rising_progress_on_the_main_thread_and_fetches_only_its_tags()
    {
        Content.Put("a", "Assets/big.bin", TestContent.Noise(Resumable, 1), "Boot");
        Content.Put("b", "Assets/b.txt", "bee", "Boot", "Town");
        Content.Put("twin", "Assets/twin.txt", "bee", "Boot").Put("empty", "Assets/empty.txt", "", "Boot");
        Content.Put("c", "Assets/c.txt", "sea", "Town").Publish();
        Start();

        var downloader = Package.CreateDownloader(["Boot", "Unknown"], 2, 0);
        var mainThread = Environment.CurrentManagedThreadId;
        List<DownloadProgress> reports = [];
        List<bool> finishes = [];
        downloader.ProgressCallback = report => reports.Add(Environment.CurrentManagedThreadId == mainThread ? report : default);
        downloader.FinishCallback = finishes.Add;
        Succeed(Begin(downloader));

        Assert.Equal(new(Name, 1, 3, 3, Resumable + 3, Resumable + 3), reports[^1]);
        Assert.Equal(reports.OrderBy(report => report.CurrentBytes), reports);
        Assert.Equal([true], finishes);
        Assert.Equal(3, CachedBundles().Length);
        Assert.Equal((false, true), (Package.NeedsDownloadForTags("Boot"), Package.NeedsDownloadForTags("Town")));
        Assert.Equal(3, Package.CreateDownloader(2, 0).TotalDownloadBytes);
        Assert.Equal(0, Package.CreateLocationDownloader("Assets/twin.txt", 2, 0).TotalDownloadCount);
    }

    [Theory]
    [InlineData(Fault.Cut, "ended prematurely")]
    [InlineData(Fault.CutUnannounced, "The file ended after")]
    [InlineData(Fault.Altered, "SHA-256")]
    [InlineData(Fault.Endless, "longer than")]
    [InlineData(Fault.Dropped, "http://")]
    [InlineData(Fault.NotFound, "status 404")]
    [InlineData(Fault.ServerError, "status 500")]
    public void A_lasting_fault_fails_once_and_leaves_nothing_and_a_passing_one_is_retried(Fault fault, string errorPart)
    {
        StartWithBundles(1, size: 5000);
        Server.Misbehave(".bundle", fault);
        var downloader = Package.CreateDownloader(2, retries: 2);
        List<DownloadError> errors = [];
        downloader.ErrorCallback = errors.Add;

        AssertFailed(Finish(Begin(downloader)), errorPart);
        Assert.Equal(Package.Manifest!.Bundles[0].FileName, Assert.Single(errors).FileName);
        Assert.Empty(CachedBundles());
        Assert.Empty(Directory.GetFiles(CachePath("partial")));

        // The HTTP client itself repeats a request that got no answer at all.
        Assert.True(fault == Fault.Dropped || BundleRequests.Length == 3);

        Server.Heal();
        Server.Misbehave(".bundle", fault, times: 2);
        Succeed(Begin(Package.CreateDownloader(2, retries: 2)));
        Assert.Single(CachedBundles());
    }

    [Theory]
    [InlineData(Fault.Silent)]
    [InlineData(Fault.Stalled)]
    public void The_watchdog_ends_a_transfer_after_sixty_silent_seconds(Fault fault)
    {
        StartWithBundles(1, size: 5000);
        Server.Misbehave(".bundle", fault);
        var downloader = Begin(Package.CreateDownloader(1, 0));
        Game.RunUntil(() => Server.StalledCount == 1);

        var stalledAt = Game.Clock.GetUtcNow();
        Game.Step(frameSeconds: 59);
        Game.Step(frames: 100, frameSeconds: 0);
        Assert.False(downloader.IsDone);

        Game.Await(downloader.Completion, frameSeconds: 1);
        AssertFailed(downloader, "nothing arrived for 60 s");
        Assert.True(Game.Clock.GetUtcNow() - stalledAt >= TimeSpan.FromSeconds(60));
    }

    [Theory]
    [InlineData(Resumable, Fault.None, "0 resumed")]
    [InlineData(Resumable - 1, Fault.None, "0 0")]
    [InlineData(Resumable, Fault.IgnoresRange, "0 resumed")]
    [InlineData(Resumable, Fault.RefusesRange, "0 resumed 0")]
    [InlineData(Resumable, Fault.WrongRange, "0 resumed 0")]
    public void A_large_bundle_that_was_cut_resumes_after_a_restart_whatever_the_server_makes_of_ranges(
        int size, Fault rangeFault, string expectedRequests)
    {
        StartWithBundles(1, size);
        Server.Misbehave(".bundle", Fault.Cut, times: 1);
        Server.Misbehave(".bundle", rangeFault);
        Assert.Equal(OperationStatus.Failed, Finish(Begin(Package.CreateDownloader(1, 0))).Status);

        Start();
        Succeed(Begin(Package.CreateDownloader(1, 0)));

        Assert.Equal(expectedRequests.Split(' '), BundleRequests.Select(request => request.FromByte > 0 ? "resumed" : "0"));
        Assert.Single(CachedBundles());
        Assert.Empty(Directory.GetFiles(CachePath("partial")));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(Resumable)]
    [InlineData(Resumable + 1)]
    public void A_damaged_partial_file_costs_at_most_one_try(int length)
    {
        StartWithBundles(1, Resumable);
        File.WriteAllBytes(PartialPath(), TestContent.Noise(length, 99));

        Succeed(Begin(Package.CreateDownloader(1, retries: 1)));
        Assert.Single(CachedBundles());
    }

    [Fact]
    public void A_full_or_unwritable_disk_fails_the_download_and_keeps_the_cache_clean()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "Needs a device that is always full.");
        StartWithBundles(1, Resumable);
        File.CreateSymbolicLink(PartialPath(), "/dev/full");
        AssertFailed(Finish(Begin(Package.CreateDownloader(1, 1))), "No space left");

        Directory.Delete(CachePath("partial"), recursive: true);
        File.WriteAllText(CachePath("partial"), "in the way");
        AssertFailed(Finish(Begin(Package.CreateDownloader(1, 1))), "partial");
        AssertFailed(Finish(Package.InitializeAsync(Cache())), "partial");
        Assert.Empty(CachedBundles());
    }

    [Theory]
    [InlineData(10, 6)]
    [InlineData(3, 3)]
    public void No_more_run_at_once_than_the_downloader_and_the_package_allow(int parallel, int expected)
    {
        StartWithBundles(12, size: 100);
        Server.Misbehave(".bundle", Fault.Silent);
        var downloader = Begin(Package.CreateDownloader(parallel, 0));

        // Two start in each frame: with no further frame, no further request can come.
        Game.Step(frameSeconds: 0);
        Assert.True(SpinWait.SpinUntil(() => Server.StalledCount >= 2, TimeSpan.FromSeconds(30)));
        Assert.Equal(2, Directory.GetFiles(CachePath("partial")).Length);

        Game.RunUntil(() => Server.StalledCount >= expected);
        Game.Step(frames: 2000, frameSeconds: 0);
        Assert.Equal(expected, Directory.GetFiles(CachePath("partial")).Length);

        Server.Heal();
        Succeed(downloader);
        Assert.Equal(12, BundleRequests.Length);
    }

    [Fact]
    public void Pausing_hangs_up_and_resuming_goes_on_from_there()
    {
        StartWithBundles(1, Resumable);
        Server.Misbehave(".bundle", Fault.Stalled, times: 1);
        var downloader = Package.CreateDownloader(1, 0);
        downloader.PauseDownload();
        downloader.BeginDownload();
        Game.Step(frames: 100);
        Assert.Empty(BundleRequests);

        downloader.ResumeDownload();
        Game.RunUntil(() => Server.StalledCount == 1 && downloader.CurrentDownloadBytes > 0);
        downloader.PauseDownload();
        Game.RunUntil(() => Server.StalledCount == 0);
        Game.Step(frames: 10, frameSeconds: 100);
        Assert.False(downloader.IsDone);

        downloader.ResumeDownload();
        Succeed(downloader);
        Assert.True(BundleRequests is [{ FromByte: 0 }, { FromByte: > 0 }]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_takes_over_the_transfer_of_a_downloader_that_is_paused_or_cancelled(bool cancels)
    {
        StartWithBundles(7, size: 5000);
        Server.Misbehave(".bundle", Fault.Stalled, times: 6);
        var downloader = Begin(Package.CreateDownloader(10, 0));
        downloader.ErrorCallback = _ => Assert.Fail("A cancellation is no error.");
        Game.RunUntil(() => Server.StalledCount == 6);

        (cancels ? (Action)downloader.CancelDownload : downloader.PauseDownload)();
        var shared = Package.LoadRawFileAsync("Assets/0.bin");
        Succeed(Package.LoadRawFileAsync("Assets/6.bin"));
        Game.RunUntil(() => Server.StalledCount == 1 && shared.DownloadStatus.CurrentBytes > 0);
        Assert.Equal(5000, shared.DownloadStatus.TotalBytes);
        Server.ReleaseStalled();

        Assert.Equal(TestContent.Noise(5000, 0), Succeed(shared).Bytes);
        downloader.ResumeDownload();
        Assert.Equal(cancels ? OperationStatus.Failed : OperationStatus.Succeeded, Finish(downloader).Status);
        Assert.All(["Assets/0.bin", "Assets/6.bin"], location =>
            Assert.Single(BundleRequests, request => request.Path.EndsWith(BundleOf(location).FileName)));
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_load_gets_the_next_free_place_ahead_of_a_downloader()
    {
        StartWithBundles(3, size: 100);
        Start(new CacheSource(CacheFolder, Remote, Content.PublicKeyPem, new BundleUnscrambler())
        {
            Limits = new() { MaxConcurrent = 1 },
        });
        var downloader = Begin(Package.CreateDownloader(3, 0));
        Package.LoadRawFileAsync("Assets/2.bin");

        Succeed(downloader);
        Assert.EndsWith(BundleOf("Assets/2.bin").FileName, BundleRequests[0].Path);
    }

    [Fact]
    public void The_fallback_address_is_tried_when_the_main_one_fails()
    {
        Content.Put("a", "Assets/a.txt", "a").Publish();
        Start(Cache(Remote with { MainAddress = Server.Address }));

        Assert.Equal("a", LoadText("Assets/a.txt"));
    }

    [Fact]
    public void A_bundle_that_another_process_is_fetching_is_fetched_beside_it()
    {
        StartWithBundles(1, Resumable);
        File.WriteAllText(PartialPath(), "theirs");
        using var theirs = FileLock.Take(PartialPath() + ".lock");

        Start();
        Succeed(Package.ClearCacheAsync(CacheClearMode.AllBundles));
        Succeed(Begin(Package.CreateDownloader(1, 0)));

        Assert.Single(CachedBundles());
        Assert.Equal("theirs", File.ReadAllText(PartialPath()));
    }

    [Fact]
    public void A_callback_may_throw_or_cancel_without_stopping_other_downloaders()
    {
        StartWithBundles(4, size: 100);
        var (throwing, cancelling) = (Package.CreateDownloader(1, 0), Package.CreateDownloader(1, 0));
        throwing.ProgressCallback = _ => throw new InvalidOperationException("from a callback");
        cancelling.ProgressCallback = _ => cancelling.CancelDownload();
        Begin(cancelling);

        Succeed(Begin(throwing));
        AssertFailed(cancelling, "cancelled");
        Assert.Contains("from a callback", Game.Errors[0]);
    }

    private string PartialPath() => CachePath($"partial/{Package.Manifest!.Bundles[0].Sha256}.part");

    private void StartWithBundles(int count, int size)
    {
        for (var i = 0; i < count; i++)
            Content.Put($"bundle{i}", $"Assets/{i}.bin", TestContent.Noise(size, i));

        Content.Publish();
        Start();
    }
}
