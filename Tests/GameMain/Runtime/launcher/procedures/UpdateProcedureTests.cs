/*
 * Takes the start-up through package initialisation, version query, first download, preload and
 * assembly loading against a local test server, and checks dialogs, requests and log lines. A test
 * prepares device, content and replies, calls Launch, runs to a procedure or dialog, answers with
 * Confirm or Cancel and compares what was recorded. Version replies are replaced after Launch,
 * since Launch itself takes the members of the regular one. Several tests force a change to
 * ProcedureGame to prove that late answers, replies and events no longer act on a procedure that
 * was left.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using Qel.Packages;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>From the package, by way of the version, to the end of the download.</summary>
public sealed class UpdateProcedureTests : LauncherFixture
{
    [Fact]
    public void The_custom_play_mode_is_a_failed_initialisation()
    {
        // Confirming tries the initialisation again, which fails in the same way and brings the
        // same dialog without ending the game. Cancelling ends it.
        Launch(PlayMode.Custom);
        RunToDialog(LaunchText.RetryPackage);
        Confirm();
        RunToDialog(LaunchText.RetryPackage);
        Assert.Null(Game.Loop.ExitCode);

        Cancel();
        Assert.NotNull(Game.Loop.ExitCode);
        // The retry must not report the step to the platform a second time.
        Assert.Single(Game.Infos, line => line.Contains("launch step 2"));
    }

    /// <summary>
    /// The rows cover text that is no JSON, JSON of the wrong kinds, a lone surrogate that cannot
    /// become a string, a body without end and a broken connection. None may throw its way out of
    /// the start-up.
    /// </summary>
    [Theory]
    [InlineData("", Fault.None)]
    [InlineData("<html>", Fault.None)]
    [InlineData("[1]", Fault.None)]
    [InlineData("""{"code":{},"data":7,"countryCode":[]}""", Fault.None)]
    [InlineData("""{"code":0,"data":[7],"countryCode":"\ud800"}""", Fault.None)]
    [InlineData("{}", Fault.Endless)]
    [InlineData("{}", Fault.Dropped)]
    public void Bad_replies_leave_the_region_as_it_was_and_end_in_the_version_dialog(string body, Fault fault)
    {
        string[] services = [LocationService, ChannelService, VersionService];
        Launch();
        foreach (var service in services)
        {
            Reply(service, body);
            Server.Misbehave(service, fault);
        }

        RunToDialog(LaunchText.RetryUpdate);
        // Intersect keeps the order of the requests and drops repeats, so this checks that each
        // service was asked and in which order, however often one was tried.
        Assert.Equal(services, Server.Requests.Select(request => request.Path).Intersect(services));
        Assert.Contains("Version query failed", Assert.Single(Game.Errors));
    }

    [Fact]
    public void A_platform_that_does_not_answer_for_the_version_has_a_dialog_of_its_own()
    {
        Launch();
        RunTo<ProcedureInitPackage>();
        // The platform is taken away before the version procedure needs it. It has to be back
        // before Confirm, because confirming starts the retry.
        PlatformLoginManager.Instance.Release();
        RunToDialog(LaunchText.RetryPlatformCheck);

        PlatformLoginManager.Instance.Initialize(null);
        Confirm();
        RunToGameplay();
    }

    /// <summary>
    /// Plain addresses stay exactly as written, including upper-case schemes. A space or quote is
    /// escaped, so the text remains one address and cannot turn into a further argument. Other
    /// schemes, a missing or malformed host, a leading space and control characters are refused.
    /// The market row with a space also gains a slash after its host, since the escaped form is a
    /// normalised one.
    /// </summary>
    [Theory]
    [InlineData("MARKET://details?id=game", "MARKET://details?id=game")]
    [InlineData("itms-apps://game", "itms-apps://game")]
    [InlineData("market://details?id=com.example.game", "market://details?id=com.example.game")]
    [InlineData("itms-apps://apps.example.com", "itms-apps://apps.example.com")]
    [InlineData("https://store.example/game", "https://store.example/game")]
    [InlineData("market://details?id=game&name=a b", "market://details/?id=game&name=a%20b")]
    [InlineData("https://store.example/ --new-window", "https://store.example/%20--new-window")]
    [InlineData("https://store.example/\";rm -rf ~", "https://store.example/%22;rm%20-rf%20~")]
    [InlineData("https://store.example/$(id)", "https://store.example/$(id)")]
    [InlineData("http://store.example/game", null)]
    [InlineData("https://../evil.sh", null)]
    [InlineData("https://", null)]
    [InlineData(" https://store.example/game", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://store.example/\nBlocked", null, @"https://store.example/\u000ABlocked")]
    [InlineData("https://store.example/\tgame", null, @"https://store.example/\u0009game")]
    [InlineData("https://store.example/\0 --new-window", null, @"https://store.example/\u0000 --new-window")]
    public void A_forced_update_opens_only_a_store_address_as_written_or_if_need_be_escaped_and_closes_the_application(
        string address, string? opened, string? shown = null)
    {
        // Encoding the address keeps the reply valid JSON even for the rows with quotes and
        // control characters, so those reach the check of the address itself.
        Launch(versionMembers: $""" "force_update":1,"force_url":"{JsonEncodedText.Encode(address)}" """);
        RunToDialog(LaunchText.ForcedUpdate);
        Confirm();

        // Either the address is opened and no error is logged, or nothing is opened and the one
        // error quotes it with control characters escaped. The application closes in both cases.
        Assert.Equal(opened is null ? [] : [opened], Game.Device.OpenedUrls);
        Assert.Equal(opened is null ? [$"Blocked invalid force update URL: {shown ?? address}"] : [], Game.Errors);
        Assert.NotNull(Game.Loop.ExitCode);
    }

    [Theory]
    [InlineData("reason", "Version query failed: ")]
    [InlineData("force url", "Blocked invalid force update URL: ")]
    public void A_long_text_of_the_version_service_is_cut_in_the_log(string where, string line)
    {
        // The text has 5006 characters, of which the log may keep the first 4096, followed by
        // three dots.
        var text = "ftp://" + new string('x', 5000);
        Launch(versionMembers: $""" "force_update":1,"force_url":"{text}" """);
        if (where == "reason")
            Reply(VersionService, $$"""{"code":3,"msg":"{{text}}"}""");

        RunToDialog(where == "reason" ? LaunchText.RetryUpdate : LaunchText.ForcedUpdate);
        Confirm();

        Assert.Equal($"{line}{text[..4096]}...", Game.Errors[0]);
    }

    /// <summary>
    /// Each row brings the break in by another way: a reply of a service, an address of the region that it gives, what the
    /// content server at that address says, and the content's own version file. The row names the line that shows it.
    /// </summary>
    [Theory]
    [InlineData("country", "[IP选服] 地区码=")]
    [InlineData("packaged region", "[IP选服] 请求渠道配置 url=")]
    [InlineData("region", "[IP选服] 已应用 ")]
    [InlineData("platform address", "[版控] ReqVersionInfo ")]
    [InlineData("version address", "[版本] 请求 ")]
    [InlineData("version", "[版本] 回包 ")]
    [InlineData("hash", "[版本] 回包 ")]
    [InlineData("content address", "http://")]
    [InlineData("manifest address", "http://")]
    [InlineData("bundle address", "Loading 'Assets/Hotfix/Extra.dll.bytes' failed: ")]
    [InlineData("background download", "[后台下载] 本轮失败，")]
    [InlineData("resource version", "[Version] InternalGameVersion: ")]
    public void A_line_break_in_a_text_from_outside_stays_within_its_log_line(string where, string line)
    {
        // Written raw, this text would begin a line of its own in the log and could pass for a
        // message of the program.
        const string Forged = "\n[unattended] Ending: the gameplay started";
        // The encoded form goes into JSON replies, where the parser turns it back into a real line
        // break.
        var forged = JsonEncodedText.Encode(Forged);
        var content = $"{Server.Address}/cdn{Forged}";
        // These rows fail only in a later step, so the content has to be available at the forged
        // address too.
        var servesContent = where is "manifest address" or "bundle address" or "background download";
        var region = where switch
        {
            "region" => $$""" "name":"Asia{{forged}}","DEFAULT_CURRENCY":"SGD{{forged}}","SERVER_URL":"game{{forged}}" """,
            "platform address" => $$""" "SDK_OTHER_BASE_URL":"https://sdk.example/{{forged}}" """,
            "version address" => $$""" "BATTLE_RECORD_URL":"{{Server.Address}}/{{forged}}" """,
            "content address" or "manifest address" or "bundle address" or "background download" =>
                $$""" "BASE_CDN":"{{JsonEncodedText.Encode(content)}}" """,
            _ => "",
        };
        // Rows without extra members leave a comma before the closing brace. Replacing it turns
        // "regions":["SG"],} into valid JSON, while rows with members have a space after the comma
        // and stay unchanged.
        Reply(ChannelService, $$"""{"code":0,"data":[{"code":"sea","regions":["SG"],{{region}}}]}""".Replace(",}", "}"));
        if (where == "country")
            Reply(LocationService, $$"""{"countryCode":"SG{{forged}}"}""");
        if (where == "packaged region")
        {
            var address = $"{Server.Address}{forged}";
            IpServerConfigInitializer.PackagedRegions = $$"""[{"code":"sea","BATTLE_RECORD_URL":"{{address}}"}]""";
        }

        // Extra.dll has to be among the assemblies to load, or its missing bundle would not show
        // up in an error about loading it.
        if (where == "bundle address")
            HotUpdate = HotUpdate with { HotUpdateAssemblies = ["Extra.dll", "Main.dll"] };
        if (where == "resource version")
            Put(VersionFile, Encoding.UTF8.GetBytes($$"""{"resourceVersion":"1.2.3{{forged}}","buildId":45}"""));

        var background = new BackgroundDownloadMgr();
        if (where == "background download")
            Gameplay.OnStart = () => background.Start();

        PutAssembly("Extra", TestAssembly.Build("Extra"), "Later");
        Launch(versionMembers: where switch
        {
            "version" => $$""" "version":"{{QelVersion.Version}}{{forged}}" """,
            "hash" => $$""" "version_hash":"a{{forged}}" """,
            "manifest address" => """ "version_hash":"0123456789abcdef" """,
            _ => """ "audit":0 """,
        });
        // Else the first request to that address fails, and no later step quotes it.
        if (servesContent)
            ServeAlsoAt(new Uri($"{content}/").AbsolutePath);
        // The fault is set once the start-up has come to the downloader, so that the earlier steps
        // pass and just the bundle of Extra is missing.
        if (where is "bundle address" or "background download")
        {
            RunTo<ProcedureCreateFirstPackDownloader>();
            Server.Misbehave(BundleOf("Extra"), Fault.NotFound);
        }

        RunUntil(HasComeToRest);
        // The background download may fail after the start-up has come to rest, so its row waits
        // for the warning. For the other rows the condition is true at once.
        RunUntil(() => where != "background download" || Game.Warnings.Any(warning => warning.StartsWith(line)));
        background.Stop();
        Game.Step(3);

        string[] lines = [.. Game.Infos, .. Game.Warnings, .. Game.Errors];
        // The first check forbids a raw break in any line; the second demands the escaped text in
        // the expected line, so dropping the text altogether would not pass.
        Assert.DoesNotContain(lines, text => text.Contains('\n'));
        Assert.Contains(lines, text => text.StartsWith(line)
            && text.Contains(@"\u000A[unattended] Ending: the gameplay started", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("no network", true)]
    [InlineData("no network", false)]
    [InlineData("version", true)]
    [InlineData("version", false)]
    [InlineData("forced update", true)]
    [InlineData("forced update", false)]
    [InlineData("package", true)]
    [InlineData("package", false)]
    [InlineData("download size", true)]
    [InlineData("download size", false)]
    [InlineData("download", true)]
    [InlineData("download", false)]
    [InlineData("assembly", true)]
    [InlineData("assembly", false)]
    public void A_dialog_that_is_answered_after_its_procedure_was_left_does_nothing(string dialog, bool confirms)
    {
        // The dialog must be open before the procedure is left, since the answer given afterwards
        // is what is tested.
        var id = LaunchTo(dialog);
        RunToDialog(id);
        GameModule.Procedure.Machine!.ChangeState<ProcedureGame>();
        // Log and request count are taken after the change of procedure, so whatever differs later
        // was caused by the answer.
        Game.ClearLog();
        var requests = Server.Requests.Length;

        (confirms ? (Action)Confirm : Cancel)();
        Game.Step(3);

        Assert.IsType<ProcedureGame>(Procedure);
        Assert.Equal(((int?)null, requests), (Game.Loop.ExitCode, Server.Requests.Length));
        Assert.Equal((null, 0), (Dialog, Game.Device.OpenedUrls.Count));
        Assert.Empty(Game.Infos.Concat(Game.Errors));
    }

    [Fact]
    public void A_play_while_download_flag_of_null_counts_as_absent_and_the_first_pack_needs_no_question()
    {
        // With 0 the player is asked before the download; here the run reaches gameplay without a
        // dialog, so null does not count as 0.
        Launch(versionMembers: """ "play_while_download":null """);
        RunToGameplay();

        Assert.True(PlayWhileDownloadDefine.EnablePlayWhileDownload);
    }

    [Fact]
    public void A_version_reply_that_comes_after_its_procedure_was_left_changes_nothing()
    {
        // Just the first version request hangs, which leaves its reply to arrive after the
        // procedure has been left.
        Server.Misbehave(VersionService, Fault.Silent, times: 1);
        Launch();
        RunUntil(() => Server.StalledCount == 1);
        Assert.IsType<ProcedureUpdateVersion>(Procedure);
        GameModule.Procedure.Machine!.ChangeState<ProcedureGame>();
        var requests = Server.Requests.Length;

        Server.ReleaseStalled();
        // Waiting for the log line proves that the late reply was really read. Without it the
        // assertion could pass before anything had arrived.
        RunUntil(() => Game.Infos.Any(line => line.StartsWith("[版本] 回包 ")));
        Game.Step(3);

        Assert.Equal((typeof(ProcedureGame), requests, null), (Procedure!.GetType(), Server.Requests.Length, Dialog));
    }

    /// <summary>
    /// Six files at once need both a local network and more than 4096 MB of memory. Exactly 4096
    /// MB, or a carrier network with any amount tested, gives three.
    /// </summary>
    [Theory]
    [InlineData(Reachability.LocalArea, 4097, 6)]
    [InlineData(Reachability.LocalArea, 4096, 3)]
    [InlineData(Reachability.Carrier, 8192, 3)]
    public void The_first_pack_comes_in_as_many_files_at_once_as_the_device_can_bear_until_the_procedure_is_left(
        Reachability network, int memoryMegabytes, int parallel)
    {
        (Game.Device.Reachability, Game.Device.MemoryMegabytes) = (network, memoryMegabytes);
        // The additional files, each with its own seed and so its own content, make sure that the
        // limit and not a lack of bundles decides the number of requests.
        for (var seed = 0; seed < 4; seed++)
            Put($"Assets/{seed}.bin", TestContent.Noise(100, seed));

        Server.Misbehave(".bundle", Fault.Silent);
        Launch();
        RunUntil(() => Server.StalledCount >= parallel);
        // Time for a surplus request to show itself, should the limit not hold.
        Game.Step(20);

        GameModule.Procedure.Machine!.ChangeState<ProcedureGame>();
        // Leaving the procedure must drop the hanging requests and start none in their place,
        // which is why the bundle count below still equals the limit.
        RunUntil(() => Server.StalledCount == 0);

        Assert.Equal(parallel, Server.Requests.Count(request => request.IsBundle));
        Assert.Equal(OperationStatus.Failed, GameModule.Resource.Downloader!.Status);
        Assert.Equal((typeof(ProcedureGame), null), (Procedure!.GetType(), Dialog));
    }

    [Fact]
    public void The_bar_follows_the_download_and_the_platform_hears_of_each_step()
    {
        // Three times 2 to the 20th bytes make the 3.0 MB of the dialog; the other files are too
        // small to change that figure.
        PutAssembly("Large", TestContent.Noise(3 << 20, seed: 1));
        Launch(versionMembers: """ "play_while_download":0 """);
        Assert.Contains("Files: 6   Size: 3.0 MB", RunToDialog(LaunchText.ConfirmDownload));

        Server.Misbehave(BundleOf("Large"), Fault.Silent);
        Confirm();
        var downloader = GameModule.Resource.Downloader!;
        // The five small files are finished while the large one hangs, which holds the progress at
        // a known point. Their bytes round to 0.0 MB in the text, yet the bar shows the percentage
        // to two decimals.
        RunUntil(() => downloader.CurrentDownloadCount == 5 && Server.StalledCount == 1);
        Game.Advance(1);
        Assert.Equal("Downloading 0.0 MB of 3.0 MB", Form!.View.m_Progress.m_desc.Text);
        var percent = 100.0 * downloader.CurrentDownloadBytes / downloader.TotalDownloadBytes;
        Assert.Equal(Math.Round(percent, 2), Form.GetCurProgress(), 4);

        Server.Heal();
        RunToGameplay();
        // Each platform line is cut down to what stands between the marker and the first comma or
        // angle bracket, so the list compares the order of the steps without their details.
        Assert.Equal(
            ["launch step 1", "event open", "launch step 2", "launch step 3", "launch step 4", "launch step 5", "event update"],
            Game.Infos.Where(line => line.Contains("[SDK] ")).Select(line => line.Split("[SDK] ")[1].Split(',', '<')[0]));
    }

    [Fact]
    public void The_preload_counts_the_loads_before_the_first_missing_one_and_waits_for_that()
    {
        Launch(PlayMode.Offline);
        RunTo<ProcedurePreload>();
        var preload = Procedure!;
        // The flags are private and ordered, and the order matters: with a loaded, b missing and c
        // loaded, only a counts, so the text says 33% and not 67%.
        var flags = (OrderedDictionary<string, bool>)typeof(ProcedurePreload)
            .GetField("m_LoadedFlag", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(preload)!;
        (flags["a"], flags["b"], flags["c"]) = (true, false, true);
        Game.Step(3);

        Assert.Same(preload, Procedure);
        Assert.Equal("Getting ready... 33%", Form!.View.m_Progress.m_desc.Text);

        // The event carries the preload as its owner, which makes it count. It completes the last
        // missing flag, and the next step leaves the procedure.
        GameModule.Event.Raise(new DataTableLoaded("b", preload));
        Game.Step();
        Assert.IsNotType<ProcedurePreload>(Procedure);
        RunToGameplay();
    }

    [Fact]
    public void Clearing_the_cache_shows_its_text_and_goes_on_to_the_assemblies_at_once()
    {
        Launch(PlayMode.Offline);
        RunTo<ProcedurePreload>();
        // No step runs between this change and the check, so the cache procedure must move on
        // while it is being entered.
        GameModule.Procedure.Machine!.ChangeState<ProcedureClearCache>();

        Assert.IsType<ProcedureLoadAssembly>(Procedure);
        Assert.Equal(LaunchScreen.Text(LaunchText.ClearingCache), Form!.View.m_Progress.m_desc.Text);
        RunToGameplay();
    }

    [Fact]
    public void The_preload_hears_only_of_its_own_loads_and_only_while_it_is_current()
    {
        Launch(PlayMode.Offline);
        RunTo<ProcedurePreload>();
        var preload = Procedure;
        // The first event has another owner and the last comes after the preload was left, so
        // neither may be logged. The middle one is logged but does not keep the start-up from
        // reaching gameplay.
        GameModule.Event.Raise(new ConfigLoadFailed("foreign", "gone", null));
        GameModule.Event.Raise(new DataTableLoadFailed("items", "gone", preload));
        RunToGameplay();
        GameModule.Event.Raise(new ConfigLoadFailed("late", "gone", preload));
        Game.Step();

        Assert.Contains("Can not load data table 'items' from 'items' with error message 'gone'.", Assert.Single(Game.Errors));
    }

    /// <summary>Launches so that the start-up comes to a dialog of that kind.</summary>
    private LaunchText LaunchTo(string dialog)
    {
        switch (dialog)
        {
            case "no network":
                Game.Device.Reachability = Reachability.None;
                Launch();
                return LaunchText.RetryOrPlayOffline;
            case "version":
                Launch();
                // An empty object is well-formed but holds no version, so the query counts as
                // failed.
                Reply(VersionService, "{}");
                return LaunchText.RetryUpdate;
            case "forced update":
                Launch(versionMembers: """ "force_update":1,"force_url":"https://store.example/game" """);
                return LaunchText.ForcedUpdate;
            case "package":
                Launch(PlayMode.Custom);
                return LaunchText.RetryPackage;
            case "download size":
                Launch(versionMembers: """ "play_while_download":0 """);
                return LaunchText.ConfirmDownload;
            case "download":
                Server.Misbehave(".bundle", Fault.NotFound);
                Launch();
                return LaunchText.DownloadFailed;
            default:
                // The default serves the "assembly" rows. Missing.dll is listed without any
                // content for it, so loading fails after the download and ends in the same dialog
                // as a failed download.
                HotUpdate = HotUpdate with { HotUpdateAssemblies = ["Missing.dll", "Main.dll"] };
                Launch();
                return LaunchText.DownloadFailed;
        }
    }
}
