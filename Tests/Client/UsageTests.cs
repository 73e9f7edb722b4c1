using Qel.Testing;

namespace Client.Tests;

public class UsageTests
{
    private const string BuiltinSettings = "Resources/Settings/GlobalSettings.json";

    [Theory]
    [InlineData("--headless --play-mode sideways", "Option '--play-mode' takes host, offline, web or editor, not 'sideways'.")]
    [InlineData("--headless --language Klingon", "Klingon")]
    [InlineData("--headless --unattended maybe", "Option '--unattended' takes the answers confirm and cancel, not 'maybe'.")]
    [InlineData("--headless --unattended --verbose", "Unknown option '--verbose'. See --help.")]
    [InlineData("--headless --verbose", "Unknown option '--verbose'. See --help.")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot DIR", "The screenshot cannot be saved as DIR: it is a folder.")]
    [InlineData("--screenshot FILE/a.png", "The screenshot cannot be saved as FILE/a.png: FILE is a file.")]
    [InlineData("--headless --settings nowhere.json", "nowhere.json")]
    [InlineData("--headless --settings DIR", "The settings file DIR cannot be used: it is a folder.")]
    [InlineData("--settings --headless", "--settings")]
    [InlineData("--headless --data FILE", "The data folder FILE cannot be used: it is a file.")]
    [InlineData("--unattended", "--headless")]
    [InlineData("--headless --time-limit 5", "--unattended")]
    [InlineData("--headless --unattended --time-limit 0", "--time-limit")]
    [InlineData("--headless --unattended --time-limit abc", "--time-limit")]
    [InlineData("--headless --unattended --time-limit 1.5", "--time-limit")]
    [InlineData("--headless --unattended --time-limit 99999999999", "--time-limit")]
    [InlineData("--headless --unattended --time-limit ''", "--time-limit")]
    public async Task Bad_options_and_a_missing_display_get_one_clear_line(string options, string mentioned)
    {
        using var data = new TempFolder();
        var file = data.Write("file", "");

        // As in a shell, '' is an empty argument. DIR is a folder that exists, FILE a file.
        string Place(string text) => text.Replace("DIR", data.Path).Replace("FILE", file);
        var words = options.Split(' ').Select(word => word == "''" ? "" : Place(word)).ToArray();
        using var client = new ClientProcess(words.Contains("--data") ? words : ["--data", data.Path, .. words]);

        await client.ExpectExitAsync(2);
        Assert.Contains(Place(mentioned), Assert.Single(client.Lines));
    }

    [Fact]
    public async Task The_longest_time_limit_is_as_good_as_any()
    {
        using var data = new TempFolder();
        using var client = ClientProcess.Headless(
            data.Path, "--play-mode", "editor", "--unattended", "--time-limit", $"{int.MaxValue}");

        await client.ExpectExitAsync(0);
        Assert.Equal("[unattended] Ending: the gameplay has taken over.", client.Lines[^1]);
    }

    [Theory]
    [InlineData("""{"CLIENT_SECRET": hush}""", "not valid JSON")]
    [InlineData("", "cannot be used: it is empty.")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"CDN_URL": 5}""", "CDN_URL")]
    [InlineData("""{"CDN_ULR": "hush"}""", "CDN_ULR")]
    [InlineData("""{"REGIONS": "hush"}""", "REGIONS")]
    [InlineData("""{"CONTENT_PUBLIC_KEY": "hush"}""", "CONTENT_PUBLIC_KEY")]
    public async Task Bad_settings_get_one_clear_line_that_repeats_no_value(string settings, string mentioned)
    {
        using var data = new TempFolder();
        using var client = ClientProcess.Headless(data.Path, "--settings", data.Write("deployment.json", settings));

        await client.ExpectExitAsync(2);
        Assert.Contains(mentioned, Assert.Single(client.Lines));
        Assert.DoesNotContain("hush", client.Output);
    }

    /// <summary>Each row mars the client's own built-in settings: a text of them is replaced.</summary>
    [Theory]
    [InlineData("\"Wendrel\",", "\"Wendrel\",,", "the file is not valid JSON: see line {0}.")]
    [InlineData("[\"Sample.dll\"]", "\"Sample.dll\"", "hotUpdate.assemblies must be a list of texts, not a text.")]
    [InlineData("\"mainAssembly\": \"Sample.dll\",", "", "hotUpdate.mainAssembly is missing, and must be a text.")]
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
        var deployment = data.Write("deployment.json", "{}");
        using var client = new ClientProcess(
            ["--headless", "--data", data.PathOf("data"), "--settings", deployment, "--unattended"], build.Path);

        await client.ExpectExitAsync(2);
        Assert.Equal(
            $"The built-in settings {build.PathOf(BuiltinSettings)}, which a build copies from Client/{BuiltinSettings} in the"
            + $" client's source, cannot be used: {string.Format(problem, slipLine)}",
            Assert.Single(client.Lines));
        Assert.False(Directory.Exists(data.PathOf("data")));
    }

    [Fact]
    public async Task A_second_client_on_the_same_data_folder_stops_until_the_first_is_gone()
    {
        using var data = new TempFolder();
        using var first = ClientProcess.Headless(data.Path);
        await first.LineAsync("AssetsComponent Run Mode");

        using var second = ClientProcess.Headless(data.Path, "--unattended");
        await second.ExpectExitAsync(2);
        Assert.Contains("in use by another client", Assert.Single(second.Lines));

        await first.LineAsync("The screen is up");
        first.Kill();
        using var third = ClientProcess.Headless(data.Path, "--unattended");
        await third.ExpectExitAsync(0);
    }

    /// <summary>
    /// A copy of the client's build with these built-in settings. Its other folders are the build's own: the client reads
    /// nothing of them before the settings.
    /// </summary>
    private static TempFolder BuildWithSettings(string json)
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(ClientProcess.BuildFolder))
            File.Copy(file, folder.PathOf(Path.GetFileName(file)));

        foreach (var inner in Directory.GetDirectories(ClientProcess.BuildFolder).Where(inner => !inner.EndsWith("Resources")))
            Directory.CreateSymbolicLink(folder.PathOf(Path.GetFileName(inner)), inner);

        folder.Write(BuiltinSettings, json);
        return folder;
    }
}
