/*
 * Waits for the platform SDK, reloads the stored settings and applies them before the asset
 * package is initialised. LoadAsync fixes the order: SDK, reload, frame rate, launch count,
 * language, sound, then ProcedureInitPackage. The helpers share Settings, and those that change a
 * value save it at once. Only the device level arrives through a callback, which LoadAsync does
 * not await.
 */
using Ptx.SDK;
using Qel.Engine;
using Qel.Framework;
using QelLibs;
using static QelLibs.AudioUtils;

namespace GameMain;

/// <summary>Starts the platform SDK, and then applies the player's persisted settings.</summary>
public sealed class ProcedureLaunchLoad : StartupProcedure
{
    /// <summary>
    /// These keys name values that are already stored on devices, so renaming one loses what
    /// players have saved under it.
    /// </summary>
    private const string FrameRateKey = "Setting.Frame";
    private const string DeviceLevelKey = "FRAME_SIZE";
    private const string LaunchCountKey = "app_funnel";
    private const string LanguageKey = "Setting.Language";
    private const int DefaultFrameRate = 30;

    private static SettingComponent Settings => GameModule.Setting;

    public override void OnEnter(StateMachine machine) => Run(LoadAsync(machine, Guard.Begin()));

    private async Task LoadAsync(StateMachine machine, int generation)
    {
        var sdkStart = new TaskCompletionSource();
        // The callback's argument is ignored, so the start goes on whatever it reports.
        // TrySetResult tolerates a second call, where SetResult would throw.
        PlatformLoginManager.Instance.Initialize(_ => sdkStart.TrySetResult());
        await sdkStart.Task;
        if (!Guard.IsCurrent(generation))
            return;

        // A failed reload is not fatal: the steps below work with the settings as they stand.
        if (!Settings.Reload())
            Log.Warning("Reload settings after InitSDK failed.");

        ApplyFrameRate(generation);
        CountLaunch();
        ApplyLanguage();
        ApplySound();
        LaunchScreen.Show(LaunchText.LoadingSettings);
        machine.ChangeState<ProcedureInitPackage>();
    }

    private void ApplyFrameRate(int generation)
    {
        var sdk = PlatformLoginManager.Instance;
        sdk.AccountAgent?.SetFrameRate(Settings.GetInt(FrameRateKey, DefaultFrameRate));
        // The device level is asked for only until one is stored; later starts return here.
        if (Settings.Has(DeviceLevelKey))
            return;

        sdk.GetDeviceLevel(level =>
        {
            // The answer may come late, so both conditions are tested again: a stale generation or
            // a level stored meanwhile must not be written over.
            if (!Guard.IsCurrent(generation) || Settings.Has(DeviceLevelKey))
                return;

            Settings.SetInt(DeviceLevelKey, (int)level);
            Settings.Save();
        });
    }

    private static void CountLaunch()
    {
        // The count stops at its largest value rather than turn negative.
        var count = Settings.GetInt(LaunchCountKey);
        Settings.SetInt(LaunchCountKey, count == int.MaxValue ? count : count + 1);
        Settings.Save();
    }

    private static void ApplyLanguage()
    {
        // The current language is the fallback. A stored name replaces it, but a stored text such
        // as "12" makes ParseLanguage throw, which is logged and leaves the fallback in place.
        var language = SettingsUtils.NormalizeLanguage(GameModule.Localization.Language);
        try
        {
            if (Settings.Has(LanguageKey))
                language = SettingsUtils.NormalizeLanguage(ParseLanguage(Settings.GetString(LanguageKey)));
        }
        catch (ArgumentException exception)
        {
            Log.Error($"Init language error, reason {exception.Message}");
        }

        // An unsupported language becomes English, and the choice is stored so that the next start
        // reads a valid name.
        if (!SettingsUtils.IsSupportedLanguage(language))
        {
            language = SystemLanguage.English;
            Settings.SetString(LanguageKey, "English");
            Settings.Save();
        }

        SettingsUtils.SetLauchLanguage(language);
        GameModule.Localization.Language = language;
    }

    /// <summary>Only a name of the enumeration. A number or a list of names is as unknown as any other text.</summary>
    private static SystemLanguage ParseLanguage(string text) =>
        Enum.GetNames<SystemLanguage>().Contains(text, StringComparer.Ordinal)
            ? Enum.Parse<SystemLanguage>(text)
            : throw new ArgumentException($"'{text}' is not the name of a language.");

    private static void ApplySound()
    {
        InitAudioChannelInfo();
        var musicMuted = Settings.GetBool("Setting.BGMMuted");
        var effectsMuted = Settings.GetBool("Setting.SFXMuted");
        Apply(AudioChannels.Music, musicMuted, "Setting.BGMVolume");
        Apply(AudioChannels.SFX, effectsMuted, "Setting.SFXVolume");
        // The interface has a volume of its own but shares the mute switch of the effects.
        Apply(AudioChannels.UI, effectsMuted, "Setting.UIVolume");
        AudioUtils.isMusicMuted = musicMuted;
        AudioUtils.isSoundMuted = effectsMuted;

        static void Apply(AudioChannels channel, bool muted, string volumeKey)
        {
            GameModule.Sound.Mute(channel, muted);
            // A volume that was never stored counts as 1.
            GameModule.Sound.SetVolume(channel, Settings.GetFloat(volumeKey, 1));
        }
    }
}
