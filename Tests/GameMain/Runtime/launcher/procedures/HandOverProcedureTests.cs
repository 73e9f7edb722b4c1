/*
 * Checks the last stretch of the start-up: loading the assemblies and the metadata, finding
 * GameApp in the main assembly, and calling Entrance and then StartGameLogic. A test sets
 * HotUpdate and puts its files first, since launching publishes the content and copies the
 * settings, and sets faults on single bundles once the manifest is there. It then runs to the
 * gameplay, to a dialog that can be retried, or to a halt that cannot. The static Gameplay of the
 * fixture records what the loaded assembly called.
 */
using System.Reflection;
using System.Text;
using Qel.HotUpdate;
using Qel.Packages;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

/// <summary>From the assemblies' bytes to the running gameplay.</summary>
public sealed class HandOverProcedureTests : LauncherFixture
{
    /// <summary>
    /// The first pack takes only the tag Boot, so a file under this tag is not fetched until the
    /// launcher loads it. That lets a test fail it at that point.
    /// </summary>
    private const string Later = "Later";

    /// <summary>The line that follows a halt on the shape of <c>GameApp</c> in the main assembly of the tests, Busy.</summary>
    private static string WhatGameAppMustBe =>
        $"The launcher looked for GameApp in the assembly Busy, loaded as Main.dll, the mainAssembly of {SettingsFiles}."
        + " GameApp must be a public type in no namespace, with the public static methods Entrance(object[]) and"
        + " StartGameLogic().";

    /// <summary>The copy that was read, and the file that is to be edited.</summary>
    private static string SettingsFiles =>
        $"{SettingsUtils.GlobalSettingsFile}, which a build copies from Client/Resources/Settings/GlobalSettings.json in the"
        + " client's source";

    [Fact]
    public void Assemblies_load_in_the_listed_order_and_the_entrance_waits_for_the_metadata()
    {
        // Slow has yet to be downloaded when Main is already cached, so the listed order holds
        // only if the launcher keeps it despite the order of arrival.
        HotUpdate = HotUpdate with { HotUpdateAssemblies = ["Slow.dll", "Main.dll"], AOTMetaAssemblies = ["Qel.Widgets.dll"] };
        PutAssembly("Slow", TestAssembly.Build("Slow"), Later);
        PutAssembly("Qel.Widgets", TestAssembly.Build("Qel.Widgets"), Later);
        LaunchToManifest();
        Server.Misbehave(BundleOf("Qel.Widgets"), Fault.Silent);

        RunUntil(() => AppDomain.CurrentDomain.GetAssemblies().Any(assembly => assembly.GetName().Name == "Slow"));
        // With Slow loaded and the metadata request left unanswered, the metadata is what the
        // entrance is waiting for; three more frames must not bring it.
        RunUntil(() => Server.StalledCount == 1);
        Game.Step(3);
        Assert.Equal(0, Gameplay.Entrances);

        var versionAtStart = "";
        // The version is read inside StartGameLogic, to show that it is set by the time the
        // gameplay starts and not merely later.
        Gameplay.OnStart = () => versionAtStart = $"{MVersionHelper.ResourceVersion} {MVersionHelper.BuildId}";
        Server.Heal();
        RunToGameplay();
        // A further second would reveal a second call of either method.
        Game.Advance(1);

        Assert.Equal(["Slow", "Main"], Gameplay.AssemblyNames);
        Assert.Equal((1, 1, "1.2.3 45", 100), (Gameplay.Entrances, Gameplay.Starts, versionAtStart, Form!.GetCurProgress()));
        Assert.Contains($"[Version] InternalGameVersion: {QelVersion.Version}; ResourceVersion: 1.2.3; BuildId: 45", Game.Infos);
        Assert.False(ObfuscationKey.Bytes.IsEmpty);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Two_metadata_failures_share_one_dialog_whose_retry_loads_both()
    {
        HotUpdate = HotUpdate with { AOTMetaAssemblies = ["Qel.Widgets.dll", "Qel.Packages.dll"] };
        PutAssembly("Qel.Widgets", TestAssembly.Build("Qel.Widgets"), Later);
        PutAssembly("Qel.Packages", TestAssembly.Build("Qel.Packages"), Later);
        LaunchToManifest();
        Server.Misbehave(BundleOf("Qel.Widgets"), Fault.NotFound);
        Server.Misbehave(BundleOf("Qel.Packages"), Fault.NotFound);

        var first = RunToDialog(LaunchText.DownloadFailed);
        // Both failures have to be logged before the dialog is read again; otherwise the second
        // could still replace it unseen.
        RunUntil(() => Game.Warnings.Count(warning => warning.Contains("LoadAssetFailure")) == 2);
        // The text is cut after "Qel." because either of the two files may fail first.
        Assert.Contains("\nAOT metadata unavailable: Qel.", first);
        Assert.Equal(first, RunToDialog(LaunchText.DownloadFailed));

        Server.Heal();
        Confirm();
        RunToGameplay();
        // Requests answered with a fault are left out, so 2 means that the retry fetched each
        // bundle once.
        Assert.Equal(2, Server.Requests.Count(request => request.Fault == Fault.None && IsMetadata(request.Path)));

        static bool IsMetadata(string path) => path.EndsWith(BundleOf("Qel.Widgets")) || path.EndsWith(BundleOf("Qel.Packages"));
    }

    [Theory]
    [InlineData("Extra", "Qel.Widgets")]
    [InlineData("Qel.Widgets", "Extra")]
    public void The_dialog_of_an_assembly_wins_over_that_of_metadata_and_its_retry_mends_both(string failsFirst, string failsLast)
    {
        HotUpdate = HotUpdate with { HotUpdateAssemblies = ["Extra.dll", "Main.dll"], AOTMetaAssemblies = ["Qel.Widgets.dll"] };
        PutAssembly("Extra", TestAssembly.Build("Extra"), Later);
        PutAssembly("Qel.Widgets", TestAssembly.Build("Qel.Widgets"), Later);
        LaunchToManifest();
        // The order of the failures is forced: the first request for failsLast hangs until it
        // times out and later ones get NotFound, while failsFirst gets NotFound from the
        // beginning.
        Server.Misbehave(BundleOf(failsLast), Fault.Silent, times: 1);
        Server.Misbehave(BundleOf(failsLast), Fault.NotFound);
        Server.Misbehave(BundleOf(failsFirst), Fault.NotFound);

        Assert.Contains($"{failsFirst}.dll", RunToDialog(LaunchText.DownloadFailed));
        RunUntil(() => Server.StalledCount == 1);
        // Frames of a whole second bring the timeout of the hanging request within few steps.
        Game.RunUntil(() => Game.Errors.Any(error => error.Contains($"{failsLast}.dll")), frameSeconds: 1);
        // Extra is the assembly in both rows. Its dialog thus replaces one about metadata that
        // came earlier, and is not replaced by one that comes later.
        Assert.Contains("\nRequired assembly unavailable: Extra.dll.", RunToDialog(LaunchText.DownloadFailed));

        Server.Heal();
        Confirm();
        // The retry goes back to the first pack's downloader within the press itself, as no frame
        // has run in between.
        Assert.IsType<ProcedureCreateFirstPackDownloader>(Procedure);
        RunToGameplay();
        Assert.Equal(["Extra", "Main"], Gameplay.AssemblyNames);
    }

    [Theory]
    [InlineData("assemblies")]
    [InlineData("metadataAssemblies")]
    public void A_file_that_the_settings_name_and_the_content_lacks_is_told_apart_from_one_that_did_not_arrive(string list)
    {
        HotUpdate = list == "assemblies"
            ? HotUpdate with { HotUpdateAssemblies = ["Absent.dll", "Lost.dll", "Main.dll"] }
            : HotUpdate with { AOTMetaAssemblies = ["Absent.dll", "Lost.dll"] };
        // Lost is published and then refused by the server, whereas Absent is named in the
        // settings only. Both end as load failures, but the remedy differs.
        PutAssembly("Lost", TestAssembly.Build("Lost"), Later);
        LaunchToManifest();
        Server.Misbehave(BundleOf("Lost"), Fault.NotFound);

        var dialog = RunToDialog(LaunchText.DownloadFailed);
        Assert.Contains(" unavailable: Absent.dll. Can not load asset 'Assets/Hotfix/Absent.dll.bytes'.", dialog);
        // Failed assemblies and failed metadata may be logged at different levels, so both lists
        // are counted. Waiting for two failures ensures that Lost has had its chance to get the
        // explaining line, which only Absent may have.
        RunUntil(() => Game.Errors.Concat(Game.Warnings).Count(line => line.Contains("LoadAssetFailure")) == 2);
        var line = Assert.Single(Game.Errors, line => line.Contains("is named in"));
        Assert.StartsWith($"'Absent.dll' is named in hotUpdate.{list} of {SettingsFiles}, but the content ", line);
        Assert.Contains(" has no Assets/Hotfix/Absent.dll.bytes: ", line);
    }

    [Theory]
    [InlineData(PlayMode.Host)]
    [InlineData(PlayMode.Web)]
    [InlineData(PlayMode.Offline)]
    public void The_line_about_a_file_that_the_content_lacks_names_what_the_play_mode_has_read(PlayMode playMode)
    {
        HotUpdate = HotUpdate with { HotUpdateAssemblies = ["MyGame.dll", "Main.dll"] };
        Launch(playMode);
        RunToDialog(LaunchText.DownloadFailed);

        const string Location = "Assets/Hotfix/MyGame.dll.bytes";
        const string Publish = "add that file to the content and publish it";
        var downloaded = $"the content downloaded from {TestContent.PackageAddress(Server.Address)}";
        // Host and web tell the reader to publish the file and differ in where the download is
        // kept. Offline must not say so, because a published file would never reach the
        // application's own files.
        var lacking = playMode switch
        {
            PlayMode.Host => $"{downloaded} into the cache {Game.Folder.PathOf("Data/Packages")} has no {Location}: {Publish}",
            PlayMode.Web => $"{downloaded}, which the web mode keeps in memory, has no {Location}: {Publish}",
            _ => $"the application's own files, in {PackageFolder}, have no {Location}, since the offline mode reads the"
                + " application's own files, not a deployment's: add that file to them",
        };
        Assert.Equal(
            $"'MyGame.dll' is named in hotUpdate.assemblies of {SettingsFiles}, but {lacking}, or take the name out of the"
            + " settings and build the client again.",
            Assert.Single(Game.Errors, line => line.Contains("is named in")));
    }

    [Fact]
    public void An_answer_to_an_abandoned_run_does_not_count_for_the_next()
    {
        // Without metadata to load, only the assemblies decide when the run ends.
        HotUpdate = HotUpdate with { HotUpdateAssemblies = ["Late.dll", "Extra.dll", "Main.dll"], AOTMetaAssemblies = [] };
        PutAssembly("Late", TestAssembly.Build("Late"), Later);
        PutAssembly("Extra", TestAssembly.Build("Extra"), Later);
        LaunchToManifest();
        Server.Misbehave(BundleOf("Late"), Fault.Silent);
        // Four refusals use up the tries for Extra, so the dialog opens while the request for Late
        // is still unanswered. The retry then finds Extra available.
        Server.Misbehave(BundleOf("Extra"), Fault.NotFound, times: 4);
        RunToDialog(LaunchText.DownloadFailed);

        Confirm();
        RunTo<ProcedureLoadAssembly>();
        // The server recovers only when the second run is loading, so that an answer meant for the
        // first can arrive during it. If that counted, Late could appear twice or out of its place
        // in the list.
        Server.Heal();
        RunToGameplay();

        Assert.Equal(["Late", "Extra", "Main"], Gameplay.AssemblyNames);
    }

    [Fact]
    public void A_cached_assembly_that_was_damaged_on_the_device_is_fetched_again()
    {
        LaunchToManifest();
        Server.Misbehave(BundleOf("Library"), Fault.Silent);
        // The first pack has five bundles: the version file, Library, Main, QelLibs and
        // Qel.Engine. A count of 4 with one request stalled means that all but Library are on the
        // device, and Main can be damaged before it is loaded.
        RunUntil(() => GameModule.Resource.Downloader?.CurrentDownloadCount == 4 && Server.StalledCount == 1);
        var file = Directory.GetFiles(Game.Folder.Path, BundleOf("Main"), SearchOption.AllDirectories).Single();
        // The noise has the length of the real file, so the damage cannot be noticed by size.
        File.WriteAllBytes(file, TestContent.Noise((int)new FileInfo(file).Length, seed: 1));
        Server.Heal();

        RunToGameplay();
        // One request is the first download and the other replaces the damaged copy.
        Assert.Equal(2, Server.Requests.Count(request => request.Path.EndsWith(BundleOf("Main"))));
    }

    /// <summary>In the editor mode the client itself loads the gameplay; in the others only hot update can bring it.</summary>
    [Theory]
    [InlineData(PlayMode.EditorSimulation, true, "NeedLoadDll")]
    [InlineData(PlayMode.Offline, false, "Enable")]
    [InlineData(PlayMode.Host, false, "Enable")]
    public void Without_hot_update_the_main_assembly_has_to_be_in_the_process(PlayMode playMode, bool isEnabled, string complaint)
    {
        // The name differs from row to row, so an assembly that one row brings into the process
        // cannot satisfy the search of another.
        var main = $"In{playMode}.dll";
        HotUpdate = HotUpdate with { m_Enable = isEnabled, HotUpdateAssemblies = [main], LogicMainDllName = main };
        Launch(playMode);
        Assert.EndsWith("\nMain logic assembly is unavailable.", RunToDialog(LaunchText.DownloadFailed));
        // The advice to change hotUpdate.enable fits only the rows in which it is false. The
        // editor row has it on, and expects the bare complaint.
        var whatToChange = isEnabled
            ? []
            : new[]
            {
                $"hotUpdate.enable of {SettingsFiles} is false, so the launcher looks for the main assembly {main} among the"
                + " client's own assemblies, which do not hold it: set it to true, for the launcher to load"
                + " hotUpdate.assemblies from the content, and build the client again.",
            };
        Assert.Equal([$"Main logic assembly missing. {complaint}", .. whatToChange], Game.Errors);

        // Loading the assembly by hand puts it among those of the process, where the retry must
        // find it; nothing was published under that name.
        new HotUpdateContext().LoadFromBytes(GameApp($"In{playMode}", "Entrance", "StartGameLogic"));
        Confirm();
        RunToGameplay();
        Assert.Equal([$"In{playMode}"], Gameplay.AssemblyNames);
    }

    [Theory]
    [InlineData("reference", "Reference assemblies cannot be loaded for execution. (0x80131058)")]
    [InlineData("symbols", "Bad IL format.")]
    public void An_assembly_file_that_cannot_be_run_gets_one_line_that_says_what_it_must_be_a_copy_of(string kind, string error)
    {
        var symbols = Path.Combine(AppContext.BaseDirectory, "GameMain.Runtime.pdb");
        // A reference assembly has metadata but may not be executed, and a symbol file is no
        // assembly at all, so the runtime refuses the two with different errors.
        PutAssembly("Main", kind == "reference" ? TestAssembly.BuildReference("Main") : File.ReadAllBytes(symbols));
        Launch();

        Assert.EndsWith(error, RunToDialog(LaunchText.DownloadFailed));
        // The dialog gives the runtime's words alone, while the single log line adds what the file
        // must be.
        var line = Assert.Single(Game.Errors);
        Assert.StartsWith(
            "Assets/Hotfix/Main.dll.bytes is not an assembly that can be run: it must be a copy of the Main.dll that the"
            + " gameplay's build leaves in its bin/Release/net10.0/, or, within this repository, in"
            + " artifacts/bin/<its name>/release/. Loading it said: ",
            line);
        Assert.EndsWith(error, line);
    }

    [Theory]
    [InlineData("GameApp", "StartGameLogic", "Main logic entry method 'Entrance' missing.", 0)]
    [InlineData("GameApp", "Entrance", "Main logic entry method 'StartGameLogic' missing.", 1)]
    [InlineData("MyGame.GameApp", "Entrance StartGameLogic", "Main logic type 'GameApp' missing.", 0)]
    public void A_GameApp_that_is_not_as_it_must_be_stops_the_start_up_for_good_and_the_log_says_what_it_must_be(
        string typeName, string methods, string reason, int entrances)
    {
        // The assembly gets only the methods that the row lists, so the one it leaves out is the
        // one reported missing.
        var targets = methods.Split(' ').Select(name => typeof(Gameplay).GetMethod(name)!);
        // The assembly calls itself Busy but is published as Main.dll, so the hint has to give
        // both names.
        PutAssembly("Main", TestAssembly.Build("Busy", typeName, [.. targets]));
        Launch();

        var hint = Assert.Single(ExpectHalt(reason));
        var inNamespace = typeName == "GameApp" ? "" : " This assembly has MyGame.GameApp, in a namespace.";
        Assert.Equal(WhatGameAppMustBe + inNamespace, hint);
        // The row without StartGameLogic still expects one entrance: Entrance is called before the
        // lack of the other method stops the start-up.
        Assert.Equal((entrances, 0), (Gameplay.Entrances, Gameplay.Starts));
    }

    /// <summary>
    /// Each row gives <c>GameApp</c> methods that do nothing, such as "static Entrance(string)", beside one that passes its
    /// call on to <see cref="LauncherFixture.Gameplay"/>.
    /// </summary>
    [Theory]
    [InlineData("static Entrance()", "StartGameLogic", "Its Entrance takes no argument.")]
    [InlineData("Entrance(object[])", "StartGameLogic", "Its Entrance is not static.")]
    [InlineData("static Entrance(string)", "StartGameLogic", "Its Entrance takes another kind of argument.")]
    [InlineData("static Entrance(object[] int)", "StartGameLogic", "Its Entrance takes 2 arguments.")]
    [InlineData("Entrance()", "StartGameLogic", "Its Entrance is not static and takes no argument.")]
    [InlineData(
        "static Entrance(); Entrance(object[])", "StartGameLogic",
        "It has 2 methods Entrance, and none is so: one takes no argument; one is not static.")]
    [InlineData("StartGameLogic()", "Entrance", "Its StartGameLogic is not static.")]
    [InlineData("static StartGameLogic(object[])", "Entrance", "Its StartGameLogic takes an argument.")]
    public void A_GameApp_method_of_another_shape_gets_the_line_that_says_what_GameApp_must_be_and_what_is_wrong_with_it(
        string idle, string forwarded, string wrong)
    {
        // The forwarded method is sound and records its call; the idle ones have the wrong shape
        // and do nothing.
        PutAssembly("Main", TestAssembly.Build("Busy", [typeof(Gameplay).GetMethod(forwarded)!], [.. Methods(idle)]));
        Launch();

        // The malformed method is the one that is not forwarded, so its name follows from the row.
        var method = forwarded == "Entrance" ? "StartGameLogic" : "Entrance";
        var hint = Assert.Single(ExpectHalt($"Main logic entry method '{method}' is not as it must be."));
        Assert.Equal($"{WhatGameAppMustBe} {wrong}", hint);
        // With a sound Entrance the fault is in StartGameLogic, found after Entrance has run once.
        // With a malformed Entrance nothing is called.
        Assert.Equal((forwarded == "Entrance" ? 1 : 0, 0), (Gameplay.Entrances, Gameplay.Starts));
    }

    /// <summary>The methods are as the rows of the test above give them.</summary>
    [Theory]
    [InlineData("static Entrance(object)", "StartGameLogic")]
    [InlineData("static Entrance()", "Entrance StartGameLogic")]
    [InlineData("static StartGameLogic(object[]); StartGameLogic(int)", "Entrance StartGameLogic")]
    public void A_GameApp_whose_methods_take_the_arguments_is_called_whatever_else_it_has(string idle, string forwarded)
    {
        var targets = forwarded.Split(' ').Select(name => typeof(Gameplay).GetMethod(name)!);
        // An Entrance(object) can take the array, since an object[] is an object. In the other
        // rows the overloads that do not fit stand beside one that does, and must not get in its
        // way.
        PutAssembly("Main", TestAssembly.Build("Busy", [.. targets], [.. Methods(idle)]));
        Launch();

        RunToGameplay();
        // In the first row the Entrance called is an idle one, which records nothing, hence 0.
        // Reaching the gameplay shows that StartGameLogic was called in all three.
        Assert.Equal(forwarded.Contains("Entrance") ? 1 : 0, Gameplay.Entrances);
        Assert.Empty(Game.Errors);
    }

    [Theory]
    [InlineData("Assets/Absent.json", null, "cannot be read. Can not load asset 'Assets/Absent.json' ")]
    [InlineData(VersionFile, "<html>", "cannot be read. '<' is an invalid start of a value.")]
    [InlineData(VersionFile, "[45]", "cannot be read. It holds a JSON Array, not an object.")]
    [InlineData(VersionFile, """{"resourceVersion":1.2,"buildId":45}""", "cannot be read. Its resourceVersion is 1.2, not a text.")]
    [InlineData(
        VersionFile, """{"resourceVersion":"1.2.3","buildId":"45"}""", """cannot be read. Its buildId is "45", not an integer.""")]
    [InlineData(VersionFile, """{"resourceVersion":"1.2.3"}""", "has no buildId, which counts as 0.")]
    public void A_version_file_that_cannot_be_read_is_named_with_the_settings_that_name_it_and_the_start_goes_as_far_as_before(
        string path, string? text, string problem)
    {
        VersionFilePath = path;
        // A null text leaves the usual version file in place, and the settings name a path that
        // the content does not have.
        if (text is not null)
            Put(VersionFile, Encoding.UTF8.GetBytes(text));
        Launch();
        RunUntil(HasComeToRest);
        Game.Step(5);

        // Only a missing buildId counts as read: it becomes 0 and the gameplay starts. The other
        // rows halt with a reason and show no dialog.
        var isRead = problem.StartsWith("has no ");
        Assert.Equal((isRead ? 1 : 0, null, isRead), (Gameplay.Starts, Dialog, StartupHalt.Reason is null));
        // The line may be a warning or an error, so both lists are searched, and it must occur
        // once in the two together.
        var line = Assert.Single([.. Game.Warnings, .. Game.Errors], line => line.StartsWith("The version file "));
        Assert.StartsWith($"The version file {path}, named in framework.versionFile of {SettingsFiles}, {problem}", line);
        Assert.EndsWith(". It must be a JSON object with a text resourceVersion and an integer buildId.", line);
    }

    /// <summary>What the gameplay throws is its own, even what the runtime throws for a call that it cannot make.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_gameplay_that_throws_is_not_called_again(bool inEntrance, bool asTheRuntimeWould)
    {
        // Reflection itself throws this exception for a wrong number of arguments. Thrown by the
        // gameplay, it must not be taken for a GameApp of the wrong shape.
        Exception bug = asTheRuntimeWould
            ? new TargetParameterCountException("gameplay bug")
            : new InvalidOperationException("gameplay bug");
        Action fail = () => throw bug;
        (Gameplay.OnEntrance, Gameplay.OnStart) = (inEntrance ? fail : null, fail);
        Launch();

        // The empty result shows that no hint about the shape of GameApp follows the reason.
        Assert.Empty(ExpectHalt($"GameApp.{(inEntrance ? "Entrance" : "StartGameLogic")} failed: {bug.GetType()}: gameplay bug"));
        // Gameplay counts a call before it runs the action that throws, so the failing call is
        // included and a second one would show as 2. After a failed Entrance, StartGameLogic is
        // not called.
        Assert.Equal((1, inEntrance ? 0 : 1), (Gameplay.Entrances, Gameplay.Starts));
    }

    [Fact]
    public void An_async_StartGameLogic_that_fails_after_its_first_await_stops_the_start_up_as_one_that_throws()
    {
        // This StartGameLogic does not raise Gameplay.Starts, so the run comes to rest by the halt
        // and not by a counted start.
        PutAssembly("Main", TestAssembly.Build(
            "Busy", typeof(Gameplay).GetMethod(nameof(Gameplay.Entrance))!, typeof(AsyncGameplay).GetMethod("StartGameLogic")!));
        Launch();

        Assert.Empty(ExpectHalt("GameApp.StartGameLogic failed: System.InvalidOperationException: gameplay bug after an await"));
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("fade")]
    [InlineData("unload")]
    public void A_launch_window_that_the_gameplay_sends_away_stays_away(string way)
    {
        var ui = UILoadMgr.Instance;
        // The window is sent away from within StartGameLogic, so whatever the launcher does after
        // that call must not bring it back.
        Gameplay.OnStart = way switch { "hide" => ui.HideAll, "fade" => () => ui.TweenHide(null), _ => ui.UnloadLaunchResources };
        Launch();
        RunToGameplay();
        // Three seconds leave time for the fade to finish and for a late step of the launcher to
        // show the window again.
        Game.Advance(3);

        Assert.Null(Form);
        Assert.Empty(Game.Errors);
    }

    /// <summary>The methods that a row such as "static Entrance(object[] int); StartGameLogic()" gives.</summary>
    private static IEnumerable<(string Name, Type[] Parameters, bool IsStatic)> Methods(string row) =>
        row.Split("; ").Select(method =>
        {
            // For "static Entrance(object[] int)" this gives true and "Entrance(object[] int)".
            // The name is then what precedes the bracket, and "object[] int" splits into two
            // types. Empty brackets give no types, because empty entries are removed.
            var (isStatic, signature) = method.StartsWith("static ") ? (true, method["static ".Length..]) : (false, method);
            var (name, parameters) = (signature.Split('(')[0], signature.Split('(', ')')[1]);
            Type[] types = [.. parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(TypeOf)];
            return (name, types, isStatic);
        });

    /// <summary>
    /// An unknown keyword throws, so a mistyped row fails with its cause and does not test another
    /// signature.
    /// </summary>
    private static Type TypeOf(string keyword) => keyword switch
    {
        "object[]" => typeof(object[]),
        "object" => typeof(object),
        "string" => typeof(string),
        "int" => typeof(int),
        _ => throw new ArgumentException($"No type is named {keyword} in the rows."),
    };

    /// <summary>
    /// BundleOf looks names up in the manifest, so a test that sets faults on single bundles must
    /// come this far first. It stops before the first pack is downloaded, which lets the faults
    /// apply to that download too.
    /// </summary>
    private void LaunchToManifest()
    {
        Launch();
        RunTo<ProcedureCreateFirstPackDownloader>();
    }

    /// <summary>Gives the errors that were logged after the reason.</summary>
    /// <summary>A gameplay whose start is async, and fails in a later frame.</summary>
    public static class AsyncGameplay
    {
        public static async Task StartGameLogic()
        {
            // The yield makes the method return an unfinished task, so the exception ends up in
            // that task and is not thrown to the caller.
            await Task.Yield();
            throw new InvalidOperationException("gameplay bug after an await");
        }
    }

    /// <summary>
    /// Runs to the halt and demands that its reason is also the first error logged, with no dialog
    /// offering a retry. A test then checks the returned lines for a hint, or for the absence of
    /// one.
    /// </summary>
    private string[] ExpectHalt(string reason)
    {
        RunUntil(HasComeToRest);
        // The extra frames let lines that are logged after the halt arrive, as well as a failure
        // that follows a counted start.
        Game.Step(5);
        Assert.Contains(reason, StartupHalt.Reason);
        // With no errors logged this assertion fails on null, so the slice below has at least one
        // element to skip.
        Assert.Contains(reason, Game.Errors.FirstOrDefault());
        Assert.Null(Dialog);
        return Game.Errors[1..];
    }
}
