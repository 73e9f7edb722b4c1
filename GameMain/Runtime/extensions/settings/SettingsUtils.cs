using System.Diagnostics.CodeAnalysis;
using Qel.Engine;
using Qel.Framework;
using QelLibs;
using static Qel.Engine.SystemLanguage;

namespace GameMain;

/// <summary>The global settings, the rules of the launch language, and the addresses of content and updates.</summary>
public static class SettingsUtils
{
    public const string GlobalSettingsPath = "Settings/GlobalSettings";

    /// <summary>Where the client's source keeps the file that a build copies to <see cref="GlobalSettingsFile"/>.</summary>
    private const string GlobalSettingsSource = "Client/Resources/" + GlobalSettingsPath + ".json";

    public static readonly SystemLanguage[] SupportedLanguages =
        [ChineseSimplified, ChineseTraditional, English, Japanese, Korean];

    /// <summary>Read at the first use, unless <see cref="TryLoadGlobalSettings"/> has read them before.</summary>
    /// <exception cref="InvalidDataException">The settings cannot be used; the message says why, in one line.</exception>
    public static GlobalSettings GlobalSettings
    {
        get => field ??= Parse(
            BuiltinResources.Load<TextAsset>(GlobalSettingsPath)?.Text
            ?? throw new FrameworkException($"The built-in resource {GlobalSettingsPath} is missing."),
            Application.Settings.ResourceFolder);
        private set;
    }

    /// <summary>The file that <see cref="GlobalSettings"/> are read from, for the lines that send a developer to it.</summary>
    public static string GlobalSettingsFile => FileIn(Application.Settings.ResourceFolder);

    /// <summary>
    /// The settings as a line that sends a developer to them names them: the copy that was read, and the file to edit, since
    /// the next build overwrites the copy.
    /// </summary>
    public static string GlobalSettingsFiles => FilesIn(Application.Settings.ResourceFolder);

    public static FrameworkSettings FrameworkGlobalSettings => GlobalSettings.Framework;

    public static HotUpdateSettings HotUpdateSettings => GlobalSettings.HotUpdate;

    /// <summary>The region code of the launch language, which names the folder of its texts.</summary>
    public static string lanCode { get; private set; } = "cn";

    public static string GetAppUpdateUrl() => QelConst.CDN_URL ?? "";

    public static string GetResDownLoadPath(string fileName) =>
        Path.Combine(QelConst.CDN_URL ?? "", "version", QelVersion.ResVersion, GetPlatformName(), fileName).Replace('\\', '/');

    public static string GetPlatformName() => Application.Device.Platform switch
    {
        DevicePlatform.MacEditor or DevicePlatform.MacPlayer => "MacOS",
        DevicePlatform.WindowsPlayer => "StandaloneWindows64",
        DevicePlatform.WindowsEditor or DevicePlatform.AndroidPlayer => "Android",
        DevicePlatform.IPhonePlayer => "iOS",
        DevicePlatform.WebPlayer => "wechat",
        var other => throw new NotSupportedException($"Platform '{other}' is not supported."),
    };

    /// <summary>
    /// Reads the settings before anything else is made, which would read them at its first use: a slip in them is the
    /// developer's, and is told in one line, with the file to mend, where a start that is under way would break off.
    /// </summary>
    /// <param name="resourceFolder">The folder that the application's built-in resources are read from.</param>
    /// <param name="problem">That line, when they cannot be used.</param>
    public static bool TryLoadGlobalSettings(string resourceFolder, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        var file = FileIn(resourceFolder);
        try
        {
            GlobalSettings = Parse(File.ReadAllText(file), resourceFolder);
        }
        catch (InvalidDataException exception)
        {
            problem = exception.Message;
        }
        catch (Exception exception) when (exception.IsFileError())
        {
            problem = File.Exists(file)
                ? $"The built-in settings {FilesIn(resourceFolder)}, cannot be read: {exception.Message}"
                : $"The built-in settings {FilesIn(resourceFolder)}, are missing: build the client again.";
        }

        return problem is null;
    }

    public static SystemLanguage NormalizeLanguage(SystemLanguage language) => language == Chinese ? ChineseSimplified : language;

    public static bool IsSupportedLanguage(SystemLanguage language) => SupportedLanguages.Contains(NormalizeLanguage(language));

    public static SystemLanguage GetDefaultFallbackLanguage() =>
        Enum.TryParse(QelConst.DEFAULT_LANGUAGE, out SystemLanguage language)
        && language.ToString() == QelConst.DEFAULT_LANGUAGE && IsSupportedLanguage(language)
            ? NormalizeLanguage(language)
            : English;

    public static void SetLauchLanguage(SystemLanguage language)
    {
        lanCode = language switch
        {
            English => "en",
            French => "fr",
            German => "de",
            Japanese => "jp",
            Korean => "ko",
            Portuguese => "pt",
            Spanish => "es",
            Thai => "th",
            ChineseTraditional => "tw",
            _ => "cn",
        };
        Log.Debug($"测试log,regionCode={lanCode}");
    }

    private static string FileIn(string resourceFolder) => Path.Combine(resourceFolder, GlobalSettingsPath + ".json");

    private static string FilesIn(string resourceFolder) =>
        $"{FileIn(resourceFolder)}, which a build copies from {GlobalSettingsSource} in the client's source";

    /// <exception cref="InvalidDataException">The message is the whole line, with the files.</exception>
    private static GlobalSettings Parse(string json, string resourceFolder)
    {
        try
        {
            return GlobalSettings.Parse(json);
        }
        catch (InvalidDataException exception)
        {
            throw new InvalidDataException($"The built-in settings {FilesIn(resourceFolder)}, cannot be used: {exception.Message}");
        }
    }
}
