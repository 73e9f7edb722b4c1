/*
 * Exercises ResourceComponent in host mode against a local server that can be told to fail, stall
 * or stay silent. The fixture supplies published content and an empty cache, so first loads go
 * through the on-demand download path. Tests start a load, step the game until it ends, and then
 * check error texts, server requests or the static helpers involved: OnDemandDownloadGate,
 * ResourceLoadBusyGate and BlockingLoadProgressHub. Reference counts are read indirectly, by
 * seeing which UnloadAsset call destroys the asset.
 */
using System.Net;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;

namespace GameMain.Tests;

public class ResourceLoadTests : HostedFixture
{
    [Fact]
    public void Loads_of_one_location_share_an_asset_that_goes_with_the_last_reference()
    {
        var (first, second) = (Load(Note), Load(Note));
        var note = Game.Await(first);
        Assert.Same(note, Game.Await(second));
        Assert.Equal(("hello", 1), (note.Text, RequestsFor(Note)));

        // The note is not a texture, so this load fails and must not leave a reference behind;
        // otherwise the two releases below, one by object and one by location, would not be
        // enough.
        Assert.Throws<InvalidCastException>(() => Game.Await(Resources.LoadAssetAsync<Texture>(Note)));
        Resources.UnloadAsset(note);
        Assert.False(note.IsDestroyed);

        Resources.UnloadAsset(Note);
        Assert.True(note.IsDestroyed);
    }

    [Fact]
    public void A_load_that_was_released_under_way_fails_and_takes_nothing_from_the_next()
    {
        var abandoned = Load(Note);
        // This release takes the first load's reference, so the second load has to count its own.
        Resources.UnloadAsset(Note);
        var next = Load(Note);

        Assert.Equal($"Can not load asset '{Note}'.", FailureOf(abandoned));
        Assert.False(Game.Await(next).IsDestroyed);
    }

    [Fact]
    public void An_instance_holds_its_template_and_only_engine_objects_can_release_anything()
    {
        var template = Game.Await(Resources.LoadAssetAsync<ObjectTemplate>(Template));
        var instance = Resources.InstantiateSync(Template, new(1, 2, 3));
        // Gives back the reference of the load above; the instance's own reference keeps the
        // template alive.
        Resources.UnloadAsset(Template);
        Assert.Equal(("Thing", 2), (instance.Name, instance.Transform.Position.Y));

        // A hash code is a plain number, not an engine object, and releases nothing.
        Resources.UnloadAsset(instance.GetHashCode());
        Assert.False(template.IsDestroyed);

        Resources.UnloadAsset(instance);
        Assert.Equal((true, false), (template.IsDestroyed, instance.IsDestroyed));

        // The first release gave up the template but kept the instance; with no template left to
        // release, the second destroys the instance.
        Resources.UnloadAsset(instance);
        Assert.True(instance.IsDestroyed);
        Assert.Equal($"Can not instantiate '{Note}'.", FailureOf(Resources.InstantiateAsync(Note)));
    }

    [Fact]
    public void Raw_files_and_scenes_are_fetched_on_demand_too()
    {
        Assert.Equal(TestContent.Noise(1000, 1), Resources.LoadRawFileSync(Music));
        Assert.Equal(TestContent.Noise(2000, 2), Game.Await(Resources.LoadRawFileAsync(Film)));

        Game.Await(Resources.Manager.LoadScene(Level, SceneLoadMode.Single));
        Assert.Contains(Scene.Roots, root => root.Name == "Floor");
    }

    [Fact]
    public void A_blocking_load_that_has_to_fetch_passes_the_on_demand_gate_and_logs_why_it_failed()
    {
        Server.Misbehave(BundleOf(Film), Fault.NotFound);
        var failure = Assert.Throws<FrameworkException>(() => Resources.LoadRawFileSync(Film));
        // The gate stays busy after the failure until its quiet time is over, which lies between
        // 0.38 and 0.42 s in the tests here.
        Assert.Equal((Film, true), (OnDemandDownloadGate.LastEnterLocation, OnDemandDownloadGate.IsBusy));
        Assert.Equal($"Can not load asset '{Film}'.", failure.Message);
        Assert.Contains("404", Assert.Single(Game.Warnings));

        Game.Advance(0.42);
        Assert.False(OnDemandDownloadGate.IsBusy);
    }

    [Fact]
    public void Joined_loads_fail_together_and_keep_no_reference()
    {
        Server.Misbehave(BundleOf(Note), Fault.Altered);
        // Both loads start before the first is awaited, so the second joins the first's failing
        // fetch.
        Assert.All([Load(Note), Load(Note)], load => Assert.Equal($"Can not load asset '{Note}'.", FailureOf(load)));

        Server.Heal();
        var note = Game.Await(Load(Note));
        // One release is enough only if neither failed load kept its reference.
        Resources.UnloadAsset(note);
        Assert.True(note.IsDestroyed);
    }

    [Fact]
    public void A_template_whose_component_throws_gets_its_reference_back()
    {
        const string Broken = "Assets/broken.template";
        Content.Put("broken", Broken, $$"""{ "components": [{ "type": "{{typeof(Unbuildable).FullName}}" }] }""");
        Game.Await(Resources.UpdatePackageManifestAsync(Content.Publish(), 60).Completion);
        var template = Game.Await(Resources.LoadAssetAsync<ObjectTemplate>(Broken));

        Assert.ThrowsAny<Exception>(() => Game.Await(Resources.InstantiateTaskAsync(Broken)));
        // The only reference left should be that of the load above; one kept by the failed
        // instance would keep the template alive.
        Resources.UnloadAsset(template);
        Assert.True(template.IsDestroyed);
    }

    [Fact]
    public void Callbacks_come_in_a_later_frame_and_an_empty_name_gets_none()
    {
        List<string> heard = [];
        var callbacks = new LoadAssetCallbacks(
            (name, _, _, data) => heard.Add($"{name} {data}"), (_, status, text, _) => heard.Add($"{status} {text}"));
        // With the note already loaded, a callback that ran at once would show up before the next
        // frame.
        Game.Await(Load(Note));

        foreach (var name in (string[])[Note, "Assets/none", ""])
            Resources.LoadAssetAsync(name, typeof(TextAsset), callbacks, 7);

        Assert.Empty(heard);
        Game.Step();
        Assert.Equal([$"{Note} 7", "NotReady Can not load asset 'Assets/none'."], heard);
        Assert.Equal(["Asset name is invalid.", "Can not load asset 'Assets/none'."], Game.Errors);
    }

    [Fact]
    public void An_on_demand_load_reports_its_progress_and_gives_up_after_two_minutes_of_game_time()
    {
        // Fast game time keeps the transfer's own watchdog, which counts real time, out of it.
        Server.Misbehave(BundleOf(Film), Fault.Stalled);
        var load = Load(Film);
        // There are two slots for one expected sample, so that a surplus one would be counted.
        var samples = new BlockingLoadProgressHub.Sample[2];
        Game.RunUntil(() => BlockingLoadProgressHub.CopySamples(samples) == 1 && samples[0].Downloaded > 0);
        Assert.Equal((2000, "film"), (samples[0].Total, OnDemandDownloadGate.LastEnterBundles));

        EngineTime.Scale = 100;
        // At scale 100 this is 118 s of game time, and the next 0.04 s adds 4 s, which passes 120
        // s.
        Game.Advance(1.18);
        Assert.False(load.IsCompleted);

        Game.Advance(0.04);
        Assert.Equal($"On-demand download timed out after 120s: {Film}", FailureOf(load));
        Assert.False(BlockingLoadProgressHub.IsReporting);

        // The handle that was given back gives up its transfer, which the server sees hang up.
        Game.RunUntil(() => Server.StalledCount == 0);
        Game.Step();
        Assert.False(OnDemandDownloadGate.IsBusy);
    }

    /// <summary>
    /// The counts are limited one by one, not against each other: 7 downloaded of -1 is stored as 7
    /// of 0. Progress that is not a number becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 9, 1.5f, 0, 9, 1f)]
    [InlineData(7, -1, -0.5f, 7, 0, 0f)]
    [InlineData(3, 4, 0.25f, 3, 4, 0.25f)]
    [InlineData(0, 0, float.NaN, 0, 0, 0f)]
    [InlineData(0, 0, float.PositiveInfinity, 0, 0, 1f)]
    [InlineData(0, 0, float.NegativeInfinity, 0, 0, 0f)]
    public void A_progress_sample_keeps_its_counts_at_0_or_above_and_its_progress_within_0_and_1(
        long downloaded, long total, float progress, long storedDownloaded, long storedTotal, float storedProgress)
    {
        var token = BlockingLoadProgressHub.Register();
        BlockingLoadProgressHub.Update(token, downloaded, total, progress);
        var samples = new BlockingLoadProgressHub.Sample[2];
        var count = BlockingLoadProgressHub.CopySamples(samples);
        // Unregistered before the assertions, so that a failing one leaves no sample in the
        // process-wide hub.
        BlockingLoadProgressHub.Unregister(token);

        Assert.Equal(1, count);
        Assert.Equal(new(storedDownloaded, storedTotal, storedProgress), samples[0]);
    }

    [Fact]
    public void Progress_tokens_go_on_at_1_after_the_largest_and_skip_those_in_use()
    {
        StaticFields.Replace(typeof(BlockingLoadProgressHub), 1);
        var held = BlockingLoadProgressHub.Register();
        // The first Register took 1. From the largest int the next call takes that value, and the
        // one after it starts again at 1, finds it held and takes 2.
        StaticFields.Replace(typeof(BlockingLoadProgressHub), int.MaxValue);
        int[] tokens = [held, BlockingLoadProgressHub.Register(), BlockingLoadProgressHub.Register()];
        Array.ForEach(tokens, BlockingLoadProgressHub.Unregister);

        Assert.Equal([1, int.MaxValue, 2], tokens);
    }

    [Fact]
    public void The_busy_gate_opens_two_frames_after_the_last_load_has_left_it()
    {
        List<bool> open = [];
        // Looks at the gate in three successive frames, each time before the step.
        void Look()
        {
            for (var frame = 0; frame < 3; frame++, Game.Step())
                open.Add(ResourceLoadBusyGate.CanStartUnload);
        }

        ResourceLoadBusyGate.Enter();
        ResourceLoadBusyGate.Enter();
        ResourceLoadBusyGate.Leave();
        Look();
        // The last load leaves here: the gate is closed now and after one frame, and open after
        // two.
        ResourceLoadBusyGate.Leave();
        Look();

        // One leave too many closes it for as long.
        ResourceLoadBusyGate.Leave();
        Look();
        Assert.Equal([false, false, false, false, false, true, false, false, true], open);
    }

    [Fact]
    public void The_on_demand_gate_counts_loads_within_its_quiet_time_as_one_burst()
    {
        var (begun, ended) = (0, 0);
        void Begin(string? location, string bundles) => begun++;
        void End() => ended++;
        OnDemandDownloadGate.OnDemandBegin += Begin;
        OnDemandDownloadGate.OnDemandEnd += End;

        Game.Await(Load(Music));
        // The two waits of 0.38 s add up to more than the quiet time, but the film's load restarts
        // it, so both loads belong to one burst; the final 0.04 s ends it.
        Game.Advance(0.38);
        Game.Await(Load(Film));
        Game.Advance(0.38);
        Assert.Equal((1, 0, true), (begun, ended, OnDemandDownloadGate.IsBusy));

        Game.Advance(0.04);
        Assert.Equal((1, 1, false), (begun, ended, OnDemandDownloadGate.IsBusy));
    }

    [Fact]
    public void A_leave_of_the_on_demand_gate_that_no_enter_matched_changes_nothing()
    {
        var (begun, ended) = (0, 0);
        OnDemandDownloadGate.OnDemandBegin += (_, _) => begun++;
        OnDemandDownloadGate.OnDemandEnd += () => ended++;

        // If this stray Leave drove the count below zero, the Enter that follows would not make
        // the gate busy.
        OnDemandDownloadGate.Leave();
        Game.Advance(0.5);
        Assert.Equal((0, 0, false), (begun, ended, OnDemandDownloadGate.IsBusy));

        OnDemandDownloadGate.Enter(Note, null);
        Assert.True(OnDemandDownloadGate.IsBusy);
        OnDemandDownloadGate.Leave();
        Game.Advance(0.5);
        Assert.Equal((1, 1, false), (begun, ended, OnDemandDownloadGate.IsBusy));
    }

    [Fact]
    public void An_unknown_location_is_looked_for_in_a_newer_manifest_only_on_request()
    {
        // Setting the version does not activate its manifest, so the location stays unknown until
        // RecheckAssetInfo is on.
        Resources.VersionHash = Content.Put("late", "Assets/late.txt", "late").Publish();
        Assert.StartsWith("Can not load asset 'Assets/late.txt' ", FailureOf(Load("Assets/late.txt")));

        Resources.Manager.RecheckAssetInfo = true;
        Assert.Equal("late", Game.Await(Load("Assets/late.txt")).Text);
        Assert.Equal("Can not load asset handle 'Assets/none'.", FailureOf(Load("Assets/none")));
    }

    [Fact]
    public void A_forced_release_waits_for_the_loads_in_flight()
    {
        Server.Misbehave(BundleOf(Film), Fault.Silent);
        var load = Load(Film);
        var release = Resources.ForceUnloadUnusedAssetsAsync(performGCCollect: true);
        // Waits until the request has reached the server, so the load is surely in flight while
        // the release is watched.
        Game.RunUntil(() => Server.StalledCount == 1);
        Game.Step(10);
        Assert.False(release.IsCompleted);

        Server.Heal();
        Game.Await(load);
        // Read after the load has ended, so that the collection checked below falls within the
        // wait for the release.
        var collections = GC.CollectionCount(2);
        Game.Await(release);
        Assert.True(GC.CollectionCount(2) > collections);
    }

    [Fact]
    public void Downloaders_go_by_tag_or_location_and_fall_back_to_everything()
    {
        Assert.Equal(1000, Resources.CreateResourceDownloader("Music", -1, -1).TotalDownloadBytes);
        Assert.Equal(2000, Resources.CreateBundleDownloader(Film)!.TotalDownloadBytes);
        Assert.Equal(3, Resources.CreateResourceDownloader(Array.Empty<string>(), 6, 3).TotalDownloadCount);
        Assert.Equal(["CreateResourceDownloader resTags is null or empty, download full"], Game.Warnings);

        // Downloader is the full download that CreateResourceDownloader made last, not the one for
        // Music or the bundle downloader, hence both tags are complete afterwards.
        Resources.Downloader!.BeginDownload();
        Game.Await(Resources.Downloader.Completion);
        Assert.False(Resources.IsNeedDownloadByTag("Music", "Film"));

        Game.Await(Resources.ClearSandbox().Completion);
        Assert.True(Resources.IsNeedDownload(Film));
    }

    [Fact]
    public void Without_the_base_component_the_resources_stop_at_their_start_with_a_fatal_line()
    {
        var log = new RecordingLogHelper();
        Log.Helper = log;
        // The fixture has already set up a base component; it is removed so that the second
        // ResourceComponent starts without one.
        Base.Destroy();
        Root.Add<ResourceComponent>();
        Game.Step();

        Assert.Equal([(FrameworkLogLevel.Fatal, "Base component is invalid.")], log.Lines);
    }

    [Theory]
    [InlineData("everything", -1, 2)]
    [InlineData("everything", 6, 6)]
    [InlineData("no tags", 6, 6)]
    [InlineData("no tag", -1, 2)]
    [InlineData("tags", -1, 2)]
    public void A_downloader_fetches_as_many_files_at_once_as_it_is_told_or_else_2(string kind, int asked, int atOnce)
    {
        // With seven bundles in all, no downloader runs out of files.
        foreach (var i in Enumerable.Range(1, 4))
            Content.Put($"extra{i}", $"Assets/extra{i}.bin", TestContent.Noise(100, i), "Extra");
        Game.Await(Resources.UpdatePackageManifestAsync(Content.Publish(), 60).Completion);
        // The extension matches the bundle files, so no download gets an answer and the stalled
        // requests add up to the number allowed at once.
        Server.Misbehave(PackageFiles.BundleExtension, Fault.Silent);

        Downloader(kind, asked, -1).BeginDownload();
        Game.RunUntil(() => Server.StalledCount >= atOnce);

        // An answer to a request sent later shows that no further file was asked for in the meantime.
        Game.Step(10);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, Game.Await(http.GetAsync($"{Server.Address}/none")).StatusCode);
        Assert.Equal(atOnce, Server.StalledCount);
    }

    [Theory]
    [InlineData("everything", -1, 3)]
    [InlineData("everything", 0, 0)]
    [InlineData("no tag", -1, 3)]
    [InlineData("tags", -1, 3)]
    [InlineData("location", 1, 1)]
    public void A_downloader_tries_a_failing_file_as_many_more_times_as_it_is_told_or_else_3(string kind, int asked, int retries)
    {
        Server.Misbehave(BundleOf(Music), Fault.NotFound);
        var downloader = Downloader(kind, -1, asked);
        downloader.BeginDownload();
        Game.Await(downloader.Completion);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        // The first attempt counts too: 3 retries make 4 requests, 0 retries make 1.
        Assert.Equal(1 + retries, RequestsFor(Music));
    }

    /// <summary>
    /// Maps a kind from the test data to a way of creating a downloader. The last arm takes
    /// "location" but also a misspelt kind. The Extra tag has bundles only in the test of parallel
    /// downloads; in the retry test Music alone matches.
    /// </summary>
    private Downloader Downloader(string kind, int parallel, int retries) => kind switch
    {
        "everything" => Resources.CreateResourceDownloader(parallel, retries),
        "no tags" => Resources.CreateResourceDownloader(Array.Empty<string>(), parallel, retries),
        "no tag" => Resources.CreateResourceDownloader("", parallel, retries),
        "tags" => Resources.CreateResourceDownloader(["Extra", "Music"], parallel, retries),
        _ => Resources.CreateBundleDownloader(Music, parallel, retries)!,
    };

    /// <summary>
    /// Named in the broken template by its full type name; its constructor throws, so the template
    /// loads but cannot be instantiated.
    /// </summary>
    private sealed class Unbuildable : Component
    {
        public Unbuildable() => throw new InvalidOperationException();
    }
}
