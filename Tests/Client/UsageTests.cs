/*
 * Starts the client with bad options, bad settings or a data folder already in use, and expects
 * exit code 2 with a single line that tells the user what is wrong. A few tests hold the other
 * side: valid input near the same limits must end with exit code 0. The tests wait for the exit
 * before they read the output, so that they judge all of it. Those about the built-in settings run
 * a changed copy of the build, laid out by `BuildWithSettings`, so the real build stays as it is.
 */
using Qel.Testing;

namespace Client.Tests;

public class UsageTests
{
    /// <summary>
    /// Relative to a build folder: the tests read the real file under `ClientProcess.BuildFolder`
    /// and write the changed one under `BuildIn`.
    /// </summary>
    private const string BuiltinSettings = "Resources/Settings/GlobalSettings.json";

    /// <summary>Where <see cref="BuildWithSettings"/> lays the build, as within artifacts.</summary>
    private const string BuildIn = "bin/Client/release";

    /// <summary>
    /// The end of the message expected in both host and web mode, whether the key is absent or
    /// empty.
    /// </summary>
    private const string NoKey = "gives no CONTENT_PUBLIC_KEY, and without it the host and web modes accept nothing that they"
        + " download: set it to the text of the deployment's content.key.pub, which serve --write-settings writes.";

    /// <summary>
    /// The second text need only occur within the line, so some rows give a whole sentence and
    /// others just the option to be named. An option followed by another option counts as lacking
    /// its value: in "--headless --data --play-mode host", --play-mode is not taken for a folder.
    /// </summary>
    [Theory]
    [InlineData("--headless --play-mode sideways", "Option '--play-mode' takes host, offline, web or editor, not 'sideways'.")]
    [InlineData("--play-mode Host", "Option '--play-mode' takes host, offline, web or editor, not 'Host'. See --help.")]
    [InlineData("--headless --network wifi", "Option '--network' takes lan, carrier or none, not 'wifi'. See --help.")]
    [InlineData("--headless --perf 2", "Option '--perf' takes 1, not '2'. See --help.")]
    [InlineData("--headless --language Klingon", "Klingon")]
    [InlineData("--headless --unattended maybe", "Option '--unattended' takes confirm or cancel, not 'maybe'. See --help.")]
    [InlineData("--headless --unattended confirm yes", "Option '--unattended' takes confirm or cancel, not 'yes'. See --help.")]
    [InlineData("--headless --unattended --verbose", "Unknown option '--verbose'. See --help.")]
    [InlineData("--headless --verbose", "Unknown option '--verbose'. See --help.")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot DIR", "The screenshot cannot be saved as DIR: it is a folder.")]
    [InlineData("--screenshot FILE/a.png", "The screenshot cannot be saved as FILE/a.png: FILE is a file.")]
    [InlineData("--headless --settings none.json", "The settings file HERE/none.json cannot be used: there is no such file.")]
    [InlineData("--headless --settings DIR/no/s.json", "The settings file DIR/no/s.json cannot be used: there is no such file.")]
    [InlineData("--headless --settings DIR", "The settings file DIR cannot be used: it is a folder.")]
    [InlineData(
        "--headless --settings /dev/zero",
        "The settings file /dev/zero cannot be used: it is too large.")]
    [InlineData(
        "--headless --settings BUILD/Resources/Settings/GlobalSettings.json",
        "The settings file BUILD/Resources/Settings/GlobalSettings.json cannot be used: there is no setting framework. A settings"
            + " file is flat JSON of the fields that the README lists: texts, and REGIONS a list.")]
    [InlineData("--settings --headless", "--settings")]
    [InlineData("--headless --data --play-mode host", "Option '--data' needs a ")]
    [InlineData("--headless --settings --data DIR", "Option '--settings' needs a ")]
    [InlineData("--headless --language --network lan", "Option '--language' needs a NAME. See --help.")]
    [InlineData(
        "--headless --network --play-mode host",
        "Option '--network' takes lan, carrier or none, not '--play-mode'. See --help.")]
    [InlineData("--headless --data FILE", "The data folder FILE cannot be used: it is a file.")]
    [InlineData("--unattended", "--headless")]
    [InlineData("--headless --time-limit 5", "--unattended")]
    [InlineData("--headless --unattended --time-limit 0", "--time-limit")]
    [InlineData("--headless --unattended --time-limit abc", "--time-limit")]
    [InlineData("--headless --unattended --time-limit 1.5", "--time-limit")]
    [InlineData(
        "--headless --unattended --time-limit 99999999999",
        "Option '--time-limit' needs a whole number of seconds, from 1 to 2147483647. See --help.")]
    [InlineData("--headless --unattended --time-limit ''", "--time-limit")]
    public async Task Bad_options_and_a_missing_display_get_one_clear_line(string options, string mentioned)
    {
        using var data = new TempFolder();
        var file = data.Write("file", "");

        // As in a shell, '' is an empty argument. DIR is a folder that exists, FILE a file, HERE the folder that the client
        // starts in, BUILD the client's own.
        string Place(string text) => text.Replace("DIR", data.Path).Replace("FILE", file)
            .Replace("HERE", Environment.CurrentDirectory).Replace("BUILD", ClientProcess.BuildFolder);
        // The split comes before the placeholders are filled in, so a temporary path with a space
        // in it remains one argument.
        var words = options.Split(' ').Select(word => word == "''" ? "" : Place(word)).ToArray();
        // A row with its own --data is passed unchanged, as that option is what it tests. For the
        // others the folder goes in front, which keeps the row's words together and last:
        // "--unattended" becomes "--data", the folder, "--unattended".
        using var client = new ClientProcess(words.Contains("--data") ? words : ["--data", data.Path, .. words]);

        await client.ExpectExitAsync(2);
        // Fails on no line as well as on two, so neither a silent exit nor a stack trace over
        // several lines passes.
        var line = Assert.Single(client.Lines);
        // The expected text has placeholders too, and must name the same real paths as the
        // arguments did.
        Assert.Contains(Place(mentioned), line);
        Assert.DoesNotContain('\t', line);
    }

    [Fact]
    public async Task The_longest_time_limit_is_as_good_as_any()
    {
        using var data = new TempFolder();
        // This is 2147483647, the upper end of the range that the error for a bad --time-limit
        // names. In milliseconds it no longer fits an int, so a careless conversion would show
        // here.
        using var client = ClientProcess.Headless(
            data.Path, "--play-mode", "editor", "--unattended", "--time-limit", $"{int.MaxValue}");

        await client.ExpectExitAsync(0);
        // The last line tells why the run ended: the game was reached, and the time limit did not
        // cut it short.
        Assert.Equal("[unattended] Ending: the gameplay has taken over.", client.Lines[^1]);
    }

    /// <summary>
    /// The word hush stands where a user's value would be, and must not come back in the output.
    /// Rows without a third argument run in host mode.
    /// </summary>
    [Theory]
    [InlineData("""{"CLIENT_SECRET": hush}""", "not valid JSON")]
    [InlineData("", "cannot be used: it is empty.")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"CDN_URL": 5}""", "CDN_URL is not a text. A settings file is flat JSON of the fields that the README lists")]
    [InlineData("""{"settings": {"CDN_URL": "hush"}}""", "there is no setting settings. A settings file is flat JSON")]
    [InlineData("""{"NO_SUCH_FIELD": 5}""", "there is no setting NO_SUCH_FIELD. A settings file is flat JSON")]
    [InlineData("""{"CDN_ULR": "hush"}""", "CDN_ULR")]
    [InlineData("""{"REGIONS": "hush"}""", "REGIONS is not a list.")]
    [InlineData("""{"REGIONS": []}""", "REGIONS is empty: leave it out to keep the built-in list, or list at least one region.")]
    [InlineData("""{"CONTENT_PUBLIC_KEY": "hush"}""", "CONTENT_PUBLIC_KEY")]
    [InlineData("""{"CDN_URL": "hush"}""", NoKey)]
    [InlineData("""{"CDN_URL": "hush", "CONTENT_PUBLIC_KEY": ""}""", NoKey, "web")]
    public async Task Bad_settings_get_one_clear_line_that_repeats_no_value_before_anything_is_made(
        string settings, string mentioned, string playMode = "host")
    {
        using var folder = new TempFolder();
        // The data folder is only named here, not made, so if it exists at the end, the client
        // made it.
        var (settingsFile, data) = (folder.Write("deployment.json", settings), folder.PathOf("data"));
        using var client = ClientProcess.Headless(data, "--settings", settingsFile, "--play-mode", playMode);

        await client.ExpectExitAsync(2);
        Assert.Contains(mentioned, Assert.Single(client.Lines));
        Assert.DoesNotContain("hush", client.Output);
        Assert.False(Directory.Exists(data), "The data folder has been made.");
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("editor")]
    public async Task The_modes_that_download_nothing_need_no_content_key(string playMode)
    {
        using var folder = new TempFolder();
        // An empty object is a valid settings file that gives no key, so exit code 0 shows that
        // these modes do not ask for one.
        using var client = ClientProcess.Headless(
            folder.PathOf("data"), "--settings", folder.Write("deployment.json", "{}"), "--play-mode", playMode, "--unattended");

        await client.ExpectExitAsync(0);
    }

    [Fact]
    public async Task The_editor_mode_names_the_loose_content_that_lacks_the_assembly_of_the_built_in_settings()
    {
        // The settings name the developer's own assembly, as in the README's second step.
        var settings = File.ReadAllText(Path.Combine(ClientProcess.BuildFolder, BuiltinSettings));
        // Replaces the name wherever it occurs, so that the main assembly is still one of the
        // listed assemblies. Otherwise the client would stop at that mismatch and never look for
        // the content.
        using var layout = BuildWithSettings(settings.Replace("Sample.dll", "MyGame.dll"));
        var (build, data) = (layout.PathOf(BuildIn), layout.PathOf("data"));
        using var client = new ClientProcess(["--headless", "--data", data, "--play-mode", "editor", "--unattended"], build);

        await client.ExpectExitAsync(2);
        // The content is expected beside bin, three folders above the build: from
        // bin/Client/release up to the root of the layout, then content.
        Assert.Equal(
            $"The editor mode cannot load MyGame.dll: it reads only the sample's loose content, which the build lays out in"
                + $" {layout.PathOf("content")}, and that has no Assets/Hotfix/MyGame.dll.bytes. Publish your own content and"
                + " run it with --settings.",
            Assert.Single(client.Lines));
        Assert.False(Directory.Exists(data), "The data folder has been made.");
    }

    /// <summary>Each row mars the client's own built-in settings: a text of them is replaced.</summary>
    [Theory]
    [InlineData("\"Wendrel\",", "\"Wendrel\",,", "the file is not valid JSON: see line {0}.")]
    [InlineData("[\"Sample.dll\"]", "\"Sample.dll\"", "hotUpdate.assemblies must be a list of texts, not a text.")]
    [InlineData("\"mainAssembly\": \"Sample.dll\",", "", "hotUpdate.mainAssembly is missing, and must be a text.")]
    [InlineData(
        "\".bytes\"", "\"\"", "hotUpdate.assetExtension is empty: it must begin with a dot, such as '.bytes'.")]
    [InlineData(
        "[\"Sample.dll\"]", "[\"../Sample.dll\"]",
        "hotUpdate.assemblies holds '../Sample.dll', which is a path: each must be the file name of an assembly, such as"
            + " MyGame.dll, with no folder.")]
    [InlineData(
        "\"mainAssembly\": \"Sample.dll\"", "\"mainAssembly\": \"Game.dll\"",
        "hotUpdate.mainAssembly 'Game.dll' is not one of hotUpdate.assemblies: it must be the one of them that holds GameApp.")]
    public async Task A_slip_in_the_built_in_settings_gets_one_line_that_names_them_before_anything_is_made(
        string text, string slip, string problem)
    {
        var settings = File.ReadAllText(Path.Combine(ClientProcess.BuildFolder, BuiltinSettings));
        var slipLine = settings[..settings.IndexOf(text)].Count(character => character == '\n') + 1;
        using var build = BuildWithSettings(settings.Replace(text, slip));
        using var data = new TempFolder();
        // A valid file without any settings, so that the complaint can only be about the built-in
        // ones.
        var deployment = data.Write("deployment.json", "{}");
        using var client = new ClientProcess(
            ["--headless", "--data", data.PathOf("data"), "--settings", deployment, "--unattended"], build.PathOf(BuildIn));

        await client.ExpectExitAsync(2);
        // Compares the whole line. Only the row with invalid JSON uses the line number, and
        // `string.Format` ignores it for the others.
        Assert.Equal(
            $"The built-in settings {build.PathOf($"{BuildIn}/{BuiltinSettings}")}, which a build copies from"
            + $" Client/{BuiltinSettings} in the client's source, cannot be used: {string.Format(problem, slipLine)}",
            Assert.Single(client.Lines));
        Assert.False(Directory.Exists(data.PathOf("data")));
    }

    [Fact]
    public async Task A_second_client_on_the_same_data_folder_stops_until_the_first_is_gone()
    {
        using var data = new TempFolder();
        using var first = ClientProcess.Headless(data.Path);
        // Without this wait the second client could get to the folder first, and the wrong one
        // would be refused.
        await first.LineAsync("AssetsComponent Run Mode");

        using var second = ClientProcess.Headless(data.Path, "--unattended");
        await second.ExpectExitAsync(2);
        Assert.Contains("in use by another client", Assert.Single(second.Lines));

        // The first client must still finish its start after the second was turned away.
        await first.LineAsync("The screen is up");
        // A killed client cannot tidy up after itself, so the third start shows that its claim on
        // the folder ends with the process.
        first.Kill();
        using var third = ClientProcess.Headless(data.Path, "--unattended");
        await third.ExpectExitAsync(0);
    }

    /// <summary>
    /// A copy of the client's build with these built-in settings, at <see cref="BuildIn"/>, and beside it, as in artifacts,
    /// the sample's loose content. Its other folders are the build's own: the client reads nothing of them before the
    /// settings.
    /// </summary>
    private static TempFolder BuildWithSettings(string json)
    {
        // The caller disposes the folder, and must keep it until the client that runs from it has
        // ended.
        var folder = new TempFolder();
        var build = folder.PathOf(BuildIn);
        Directory.CreateDirectory(build);
        foreach (var file in Directory.GetFiles(ClientProcess.BuildFolder))
            File.Copy(file, Path.Combine(build, Path.GetFileName(file)));

        // Resources is neither linked nor copied. Through a link, the write below would overwrite
        // the settings of the real build, which other tests read. The copy's Resources therefore
        // holds the settings file alone.
        foreach (var inner in Directory.GetDirectories(ClientProcess.BuildFolder).Where(inner => !inner.EndsWith("Resources")))
            Directory.CreateSymbolicLink(Path.Combine(build, Path.GetFileName(inner)), inner);

        folder.Write($"{BuildIn}/{BuiltinSettings}", json);
        // Must stay level with bin, since the client finds the content by its place relative to
        // the build.
        Directory.CreateSymbolicLink(folder.PathOf("content"), ClientProcess.ContentFolder);
        return folder;
    }
}
