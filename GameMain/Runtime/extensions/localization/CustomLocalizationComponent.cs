using System.Globalization;
using System.Text.Json;
using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using Qel.Widgets;
using QelLibs;

namespace GameMain;

/// <summary>Serves the launch texts by id, and keeps the UI packages' branch in step with the language.</summary>
public sealed class CustomLocalizationComponent : LocalizationComponent
{
    private readonly Dictionary<int, TBLanguageLaunchConfig> tBLanguageLaunchConfigs = [];
    private SystemLanguage language;

    /// <summary>Raised whenever the language is set.</summary>
    public event Action<SystemLanguage>? SwitchLDone;

    /// <summary>Lets the gameplay take <see cref="GetString"/> over.</summary>
    public event Func<int, object[], string>? GetStringEvent;

    /// <summary>The table stays empty until this is set. It is then read for <see cref="SettingsUtils.lanCode"/>.</summary>
    public SystemLanguage Language
    {
        get => language;
        set
        {
            Adopt(value);
            SwitchLDone?.Invoke(value);
        }
    }

    /// <summary>Never throws: what is wrong with an id or its text is logged, and returned in the text's place.</summary>
    public string GetString(int key, params object[] args)
    {
        if (GetStringEvent is { } takenOver)
            return takenOver(key, args);

        if (tBLanguageLaunchConfigs.GetValueOrDefault(key) is not { text: { Length: > 0 } text })
            return Complain($"找不到对应的key={key}");

        try
        {
            return args is null or [] ? text : string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return Complain($"key={key},{language}有问题");
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var ofDevice = SettingsUtils.NormalizeLanguage(Application.Device.Language);
        Adopt(SettingsUtils.IsSupportedLanguage(ofDevice) ? ofDevice : SettingsUtils.GetDefaultFallbackLanguage());
        SwitchLDone += _ => LoadTable();
    }

    private static string Complain(string text)
    {
        Log.Error(text);
        return text;
    }

    private void Adopt(SystemLanguage chosen)
    {
        language = chosen;
        UIPackage.Branch = PlatformLoginManager.Instance.IsOversea ? chosen.ToString() : QelVersion.Channel;
    }

    private void LoadTable()
    {
        tBLanguageLaunchConfigs.Clear();
        var path = $"{SettingsUtils.lanCode}/tblanguagelaunch";
        if (BuiltinResources.Load<TextAsset>(path) is not { } table)
        {
            Log.Error($"The launch text table {path} is missing.");
            return;
        }

        using var json = JsonDocument.Parse(table.Text);
        foreach (var entry in json.RootElement.EnumerateArray())
        {
            var key = entry.GetProperty("key").GetInt32();
            tBLanguageLaunchConfigs.TryAdd(key, new TBLanguageLaunchConfig(key, entry.GetProperty("text").GetString()));
        }
    }
}

/// <summary>One entry of the launch text table.</summary>
public sealed record TBLanguageLaunchConfig(int key, string? text);
