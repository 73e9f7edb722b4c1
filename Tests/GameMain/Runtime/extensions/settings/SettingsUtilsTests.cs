/*
 * Checks the launcher's settings: platform and language names, the download address, the built-in
 * JSON settings and the version defaults. The tests of the JSON start from the valid Settings
 * text, mar it by a text replacement or through With, write it with WriteSettings and load it with
 * TryLoadGlobalSettings. ProblemOf serves the refused cases and returns the part of the message
 * after the file names, while accepted cases are compared with GlobalSettings.Parse. The code
 * under test keeps its state in statics, so the class saves them when it is created and puts them
 * back in Dispose.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Qel.Engine;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public class SettingsUtilsTests : FrameworkFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so these values are the ones in force
    /// before the fixture is set up.
    /// </summary>
    private readonly (string, string) _outer = (QelConst.CDN_URL, QelConst.DEFAULT_LANGUAGE);
    private readonly StaticFields _outerSettings = new(typeof(SettingsUtils));

    /// <summary>Settings as a developer would write them for a gameplay MyGame, one member a line.</summary>
    private const string Settings = """
        {
          "framework": {
            "defaultPackage": "Wendrel",
            "versionFile": "Assets/Version.json",
            "uiResourceFolder": "Assets/UI/"
          },
          "hotUpdate": {
            "enable": true,
            "assemblies": ["MyGame.dll"],
            "metadataAssemblies": ["QelLibs.dll"],
            "mainAssembly": "MyGame.dll",
            "assetFolder": "Hotfix",
            "assetExtension": ".bytes"
          }
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test row and disposes it afterwards, so a row that sets
    /// these statics does not pass its values to the next.
    /// </summary>
    public override void Dispose()
    {
        (QelConst.CDN_URL, QelConst.DEFAULT_LANGUAGE) = _outer;
        _outerSettings.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The Windows editor uses the Android folder, unlike the Windows player, whereas both Mac
    /// platforms share one. The two Linux rows hold the text of the exception in place of a folder
    /// name.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.MacEditor, "MacOS")]
    [InlineData(DevicePlatform.MacPlayer, "MacOS")]
    [InlineData(DevicePlatform.WindowsPlayer, "StandaloneWindows64")]
    [InlineData(DevicePlatform.WindowsEditor, "Android")]
    [InlineData(DevicePlatform.IPhonePlayer, "iOS")]
    [InlineData(DevicePlatform.AndroidPlayer, "Android")]
    [InlineData(DevicePlatform.WebPlayer, "wechat")]
    [InlineData(DevicePlatform.LinuxPlayer, "Platform 'LinuxPlayer' is not supported.")]
    [InlineData(DevicePlatform.LinuxEditor, "Platform 'LinuxEditor' is not supported.")]
    public void Each_platform_has_the_name_of_its_content_folder_or_is_refused(DevicePlatform platform, string nameOrError)
    {
        Game.Device.Platform = platform;

        Assert.Equal(nameOrError, NameOrError());

        // Turns the exception into its message, so that supported and refused platforms fit the
        // same theory. Another type of exception still fails the test.
        static string NameOrError()
        {
            try
            {
                return SettingsUtils.GetPlatformName();
            }
            catch (NotSupportedException error)
            {
                return error.Message;
            }
        }
    }

    /// <summary>
    /// These codes are the game's own region names, not ISO language codes: Japanese is "jp" and
    /// Traditional Chinese is "tw". Russian stands for a language without a code of its own, which
    /// gets "cn".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Japanese, "jp")]
    [InlineData(SystemLanguage.Korean, "ko")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.Thai, "th")]
    [InlineData(SystemLanguage.ChineseTraditional, "tw")]
    [InlineData(SystemLanguage.ChineseSimplified, "cn")]
    [InlineData(SystemLanguage.Chinese, "cn")]
    [InlineData(SystemLanguage.Russian, "cn")]
    public void The_launch_language_names_the_region_of_its_texts(SystemLanguage language, string code)
    {
        // Thai is set first so that a language which left the code untouched would be caught: the
        // Russian row would then still read "th" and not "cn".
        SettingsUtils.SetLauchLanguage(SystemLanguage.Thai);
        SettingsUtils.SetLauchLanguage(language);

        Assert.Equal(code, SettingsUtils.lanCode);
        // Both calls write a log line, so only the last one belongs to the row's language.
        Assert.Equal($"测试log,regionCode={code}", Game.Infos[^1]);
    }

    /// <summary>
    /// The roots come without a slash at the end, with one, and with a backslash inside; all must
    /// give the same address up to the platform's folder.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/game", DevicePlatform.AndroidPlayer, "Android")]
    [InlineData("https://cdn.test/game/", DevicePlatform.WindowsEditor, "Android")]
    [InlineData(@"https://cdn.test\game", DevicePlatform.WebPlayer, "wechat")]
    public void The_content_address_is_joined_by_single_forward_slashes(string root, DevicePlatform platform, string folder)
    {
        (QelConst.CDN_URL, Game.Device.Platform) = (root, platform);
        var address = $"https://cdn.test/game/version/{QelVersion.ResVersion}/{folder}";

        // An empty name gives the folder without a slash at its end, and "a" adds exactly one
        // slash.
        Assert.Equal((address, $"{address}/a"), (SettingsUtils.GetResDownLoadPath(""), SettingsUtils.GetResDownLoadPath("a")));
    }

    /// <summary>
    /// The default is matched by exact name against the languages the component supports. "German"
    /// is a real SystemLanguage but ends in English, as does "korean" for its lower case. "23"
    /// guards against Enum.TryParse, which accepts numbers as text. "Chinese" is taken as the
    /// simplified kind.
    /// </summary>
    [Theory]
    [InlineData("Korean", SystemLanguage.Korean)]
    [InlineData("Chinese", SystemLanguage.ChineseSimplified)]
    [InlineData("German", SystemLanguage.English)]
    [InlineData("korean", SystemLanguage.English)]
    [InlineData("23", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    public void An_unsupported_device_falls_back_on_a_supported_language_by_its_exact_name(string name, SystemLanguage language)
    {
        (QelConst.DEFAULT_LANGUAGE, Game.Device.Language) = (name, SystemLanguage.Thai);

        // The default and the device language must be set before the component is added, because
        // its Language is read straight afterwards.
        Assert.Equal(language, Root.Add<CustomLocalizationComponent>().Language);
    }

    /// <summary>A line of <see cref="Settings"/> that each row of the test below mars, and the line of the slip.</summary>
    [Theory]
    [InlineData("\"defaultPackage\": \"Wendrel\",", "\"defaultPackage\": \"Wendrel\",,", 3)]
    [InlineData("\"enable\": true,", "\"enable\": true", 9)]
    [InlineData("\"assetExtension\": \".bytes\"", "\"assetExtension\": \".bytes\",", 14)]
    [InlineData("\"mainAssembly\": \"MyGame.dll\",", "\"mainAssembly\": 'MyGame.dll',", 11)]
    public void A_JSON_slip_in_the_built_in_settings_is_one_line_that_names_the_files_and_the_line_of_the_slip(
        string text, string slip, int line)
    {
        Assert.Equal($"the file is not valid JSON: see line {line}.", ProblemOf(Settings.Replace(text, slip)));
    }

    /// <summary>Each row replaces members of the part that it names in <see cref="Settings"/>, or takes them out.</summary>
    [Theory]
    [InlineData("", "[]", "the file must be an object, not a list.")]
    [InlineData("", """{"framework": {}}""", "framework.defaultPackage is missing, and must be a text.")]
    [InlineData("hotUpdate", """{"assemblies": "MyGame.dll"}""", "hotUpdate.assemblies must be a list of texts, not a text.")]
    [InlineData("hotUpdate", """{"mainAssembly": null}""", "hotUpdate.mainAssembly is missing, and must be a text.")]
    [InlineData("hotUpdate", """{"enable": "yes"}""", "hotUpdate.enable must be true or false, not a text.")]
    [InlineData(
        "hotUpdate", """{"metadataAssemblies": ["QelLibs.dll", 7]}""",
        "each item of hotUpdate.metadataAssemblies must be a text, not a number.")]
    [InlineData("framework", """{"versionFile": ["Assets/Version.json"]}""", "framework.versionFile must be a text, not a list.")]
    [InlineData("", """{"hotUpdate": true}""", "hotUpdate must be an object, not true.")]
    public void A_member_that_is_missing_or_of_another_kind_is_one_line_that_names_it_and_the_kind_that_it_must_be(
        string part, string members, string problem)
    {
        // An empty part means the whole file. Replacement is by whole member and does not merge,
        // so {"framework": {}} drops all that framework held and defaultPackage is the first to be
        // missed. A null takes the member out, so that row tests absence and not a JSON null.
        Assert.Equal(problem, ProblemOf(With(part, members)));
    }

    /// <summary>Each row replaces members of the <c>hotUpdate</c> part of <see cref="Settings"/>.</summary>
    [Theory]
    [InlineData(
        """{"mainAssembly": "Game.dll"}""",
        "hotUpdate.mainAssembly 'Game.dll' is not one of hotUpdate.assemblies: it must be the one of them that holds GameApp.")]
    [InlineData(
        """{"assemblies": []}""",
        "hotUpdate.assemblies is empty, and hotUpdate.enable is true: it must list the gameplay's assemblies in load order,"
        + " among them the hotUpdate.mainAssembly 'MyGame.dll'.")]
    [InlineData(
        """{"assemblies": ["MyGame"], "mainAssembly": "MyGame"}""",
        "hotUpdate.mainAssembly 'MyGame' does not end with .dll: it must be the file name of an assembly, such as MyGame.dll.")]
    [InlineData(
        """{"assemblies": ["Library", "MyGame.dll"]}""",
        "hotUpdate.assemblies holds 'Library', which does not end with .dll: each must be the file name of an assembly, such as"
        + " MyGame.dll.")]
    [InlineData(
        """{"metadataAssemblies": ["QelLibs"]}""",
        "hotUpdate.metadataAssemblies holds 'QelLibs', which does not end with .dll: each must be the file name of an assembly,"
        + " such as MyGame.dll.")]
    [InlineData(
        """{"enable": false, "mainAssembly": "MyGame"}""",
        "hotUpdate.mainAssembly 'MyGame' does not end with .dll: it must be the file name of an assembly, such as MyGame.dll.")]
    [InlineData(
        """{"assetExtension": "bytes"}""",
        "hotUpdate.assetExtension 'bytes' does not begin with a dot, so the content's files would be named MyGame.dllbytes:"
        + " write '.bytes'.")]
    [InlineData("""{"assetExtension": ""}""", "hotUpdate.assetExtension is empty: it must begin with a dot, such as '.bytes'.")]
    [InlineData(
        """{"assemblies": ["../MyGame.dll"], "mainAssembly": "../MyGame.dll"}""",
        "hotUpdate.mainAssembly '../MyGame.dll' is a path: it must be the file name of an assembly, such as MyGame.dll, with no"
        + " folder.")]
    [InlineData(
        """{"assemblies": ["Lib/Library.dll", "MyGame.dll"]}""",
        "hotUpdate.assemblies holds 'Lib/Library.dll', which is a path: each must be the file name of an assembly, such as"
        + " MyGame.dll, with no folder.")]
    [InlineData(
        """{"metadataAssemblies": ["..\\QelLibs.dll"]}""",
        "hotUpdate.metadataAssemblies holds '..\\QelLibs.dll', which is a path: each must be the file name of an assembly,"
        + " such as MyGame.dll, with no folder.")]
    [InlineData(
        """{"assetFolder": "Assets/Hotfix"}""",
        "hotUpdate.assetFolder 'Assets/Hotfix' is a folder within Assets/, so the files would be looked for as"
        + " Assets/Assets/Hotfix/MyGame.dll.bytes: write 'Hotfix'.")]
    [InlineData(
        """{"assetFolder": "../Hotfix"}""",
        "hotUpdate.assetFolder '../Hotfix' does not name a folder within Assets/: write one such as 'Hotfix', with no '.' or"
        + " '..' and no leading '/'.")]
    [InlineData(
        """{"assetFolder": "/Hotfix"}""",
        "hotUpdate.assetFolder '/Hotfix' does not name a folder within Assets/: write one such as 'Hotfix', with no '.' or"
        + " '..' and no leading '/'.")]
    [InlineData(
        """{"assemblies": ["QelLibs.dll", "MyGame.dll"]}""",
        "hotUpdate.assemblies holds 'QelLibs.dll', which the client is built with: take it out, and list it in"
        + " hotUpdate.metadataAssemblies if the gameplay is built against it.")]
    public void Names_that_the_launcher_cannot_work_with_are_one_line_that_says_what_is_wrong_and_what_they_must_be(
        string members, string problem)
    {
        // One problem is reported even when a row has several. When "MyGame" is both the main
        // assembly and in the list, the message is about mainAssembly, so that check comes before
        // the one on list items. The rule on file names holds with enable false as well. A
        // backslash makes a path just as a slash does, and an empty list gets its own message, not
        // the one about a main assembly outside the list.
        Assert.Equal(problem, ProblemOf(With("hotUpdate", members)));
    }

    /// <summary>Each row replaces members of the <c>hotUpdate</c> part of <see cref="Settings"/>.</summary>
    [Theory]
    [InlineData("""{"enable": false, "assemblies": []}""", "Assets/Hotfix/MyGame.dll.bytes")]
    [InlineData("""{"enable": false, "assemblies": ["Library.dll"]}""", "Assets/Hotfix/MyGame.dll.bytes")]
    [InlineData("""{"assemblies": ["MyGame.dll", "MyGame.dll"], "metadataAssemblies": []}""", "Assets/Hotfix/MyGame.dll.bytes")]
    [InlineData("""{"assetFolder": "Code/Hotfix/", "assetExtension": ".txt"}""", "Assets/Code/Hotfix/MyGame.dll.txt")]
    [InlineData("""{"assetFolder": "", "assetExtension": ".dat"}""", "Assets/MyGame.dll.dat")]
    [InlineData("""{"assetFolder": "Hotfix/Assets"}""", "Assets/Hotfix/Assets/MyGame.dll.bytes")]
    public void Settings_that_the_launcher_can_work_with_are_read_and_kept(string members, string location)
    {
        // These rows mark the limits of the refusals above. With enable false the list may be
        // empty or lack the main assembly; duplicates are allowed, and so is an empty metadata
        // list. A slash at the end of assetFolder is dropped, an empty folder means Assets/
        // itself, and "Assets" is refused only at the start of the folder, so "Hotfix/Assets"
        // passes.
        var json = With("hotUpdate", members);
        // The problem is passed as the assertion's message, so a row refused by mistake shows why.
        Assert.True(SettingsUtils.TryLoadGlobalSettings(WriteSettings(json), out var problem), problem);

        // The comparison is by value against a separate parse; strict also fails on members that
        // the expected object lacks.
        Assert.Equivalent(GlobalSettings.Parse(json), SettingsUtils.GlobalSettings, strict: true);
        // The path is Assets/, the folder, the full file name and then the extension, so .dll
        // stays in front of .bytes.
        Assert.Equal(location, SettingsUtils.HotUpdateSettings.AssetPathOf("MyGame.dll"));
    }

    [Fact]
    public void Settings_that_are_missing_are_one_line_that_names_the_files()
    {
        // Nothing is ever written to "Nowhere", so the file is absent, which has its own message
        // and not the "cannot be used" one that ProblemOf expects.
        Assert.False(SettingsUtils.TryLoadGlobalSettings(Game.Folder.PathOf("Nowhere"), out var problem));
        Assert.Equal($"The built-in settings {FilesIn(Game.Folder.PathOf("Nowhere"))}, are missing: build the client again.", problem);
    }

    [Fact]
    public void The_version_is_0_0_0_of_build_0_until_it_is_set_and_is_read_from_the_public_defaults()
    {
        // Works on a separately loaded copy of the type, whose statics still have their first
        // values. Its members have to be reached by reflection, and setting them leaves the copy
        // used by other tests alone.
        var fresh = FreshAssembly.Of(typeof(MVersionHelper));
        var (version, build) = (Default("DefaultResourceVersion"), Default("DefaultBuildId"));
        Assert.Equal(["0.0.0", 0], [version.GetValue(null), build.GetValue(null)]);
        Assert.Equal(["0.0.0", 0], [FreshAssembly.Call(fresh, "ResourceVersion"), FreshAssembly.Call(fresh, "BuildId")]);

        version.SetValue(null, "1.2.3");
        build.SetValue(null, 45);
        // The properties were already read once above, so this also shows that they follow the
        // fields and do not keep the first value.
        Assert.Equal(["1.2.3", 45], [FreshAssembly.Call(fresh, "ResourceVersion"), FreshAssembly.Call(fresh, "BuildId")]);

        FieldInfo Default(string name) => fresh.GetField(name, BindingFlags.Public | BindingFlags.Static)!;
    }

    /// <summary><see cref="Settings"/>, with members of a part, or of the whole when none is named, replaced by these.</summary>
    /// <param name="members">A JSON object, of which a member that is null is taken out; for the whole, anything else too.</param>
    private static string With(string part, string members)
    {
        var replacement = JsonNode.Parse(members)!;
        // Anything but an object, such as the "[]" row, becomes the whole file as it stands, and
        // the part is ignored.
        if (replacement is not JsonObject replaced)
            return members;

        // Settings is parsed anew on each call, so changes made for one row cannot reach another.
        // A part that Settings does not have would throw on the next line.
        var settings = JsonNode.Parse(Settings)!.AsObject();
        var target = part is "" ? settings : settings[part]!.AsObject();
        foreach (var (name, value) in replaced)
        {
            // JsonNode gives a JSON null as a C# null, which stands here for removal. Other values
            // are cloned because a node can have only one parent, and assigning one that still
            // belongs to the replacement object would throw.
            if (value is null)
                target.Remove(name);
            else
                target[name] = value.DeepClone();
        }

        // The result is JSON on a single line, so tests of line numbers must edit the Settings
        // text directly.
        return settings.ToJsonString();
    }

    /// <summary>
    /// Shared by the "are missing" and "cannot be used" messages. It ends without a comma, which
    /// the callers add. Path.Combine gives the separators of the system that runs the tests.
    /// </summary>
    private static string FilesIn(string resourceFolder) =>
        $"{Path.Combine(resourceFolder, "Settings", "GlobalSettings.json")}, which a build copies from"
        + " Client/Resources/Settings/GlobalSettings.json in the client's source";

    /// <summary>Writes the settings where a client's resources are, and gives that folder.</summary>
    private string WriteSettings(string json)
    {
        // Each call overwrites the same file, so ProblemOf can load good settings and then bad
        // ones from one folder.
        Game.Folder.Write("Resources/Settings/GlobalSettings.json", json);
        return Game.Folder.PathOf("Resources");
    }

    /// <summary>What follows the files in the line that refuses the settings, which leaves those read before in force.</summary>
    private string ProblemOf(string json)
    {
        // The good settings go in first, so there is a known object that a refusal must leave in
        // place. If Settings itself stopped being valid, all tests that use ProblemOf would fail
        // here.
        Assert.True(SettingsUtils.TryLoadGlobalSettings(WriteSettings(Settings), out _));
        var before = SettingsUtils.GlobalSettings;
        var resourceFolder = WriteSettings(json);
        Assert.False(SettingsUtils.TryLoadGlobalSettings(resourceFolder, out var problem));

        var start = $"The built-in settings {FilesIn(resourceFolder)}, cannot be used: ";
        Assert.StartsWith(start, problem);
        // Same compares the reference, so even an equal object put in its place would fail.
        Assert.Same(before, SettingsUtils.GlobalSettings);
        return problem[start.Length..];
    }
}
