using System.Runtime.CompilerServices;
using GameUI.Launch;
using Qel.Engine;
using Qel.Widgets;
using QelLibs;

namespace GameMain;

/// <summary>
/// Owns all that the player sees before the gameplay takes over: the launch window, the dialog, their packages and fonts.
/// Once <see cref="UnloadLaunchResources"/> has run, every operation only reports that it came too late.
/// </summary>
public sealed class UILoadMgr : Singleton<UILoadMgr>
{
    private const string NormalFont = "Harmony-Normal";
    private const string BoldFont = "Harmony-Bold";

    private readonly List<string> _launchPackageIds = [];
    private LaunchForm? _launchForm;
    private LaunchPop? _launchPop;
    private LabelContent? _tipsSettings;
    private bool _isInitialized;
    private bool _isUnloaded;

    public LoginLoadingAnimHelper loginLoadingAnimHelper { get; private set; } = null!;

    public bool IsAvailable => _isInitialized && !_isUnloaded;

    /// <summary>
    /// Whether the launch window has been told to go (hidden, hiding or unloaded) and has not been shown again since.
    /// <see cref="SetProgress(float, string, bool)"/> would undo that.
    /// </summary>
    public bool HasBegunToHide { get; private set; }

    public LabelContent? Tips => EnsureAvailable() ? _tipsSettings : null;

    private LaunchForm Form => _launchForm ??= new LaunchForm(loginLoadingAnimHelper);

    public static void ReportUnavailable(string methodName) =>
        EngineLog.Error($"[UILoadMgr] {methodName} cannot be called after launch resources were unloaded.");

    public override void Init() => loginLoadingAnimHelper = new LoginLoadingAnimHelper();

    public bool EnsureAvailable([CallerMemberName] string methodName = "")
    {
        if (_isUnloaded)
            ReportUnavailable(methodName);

        return !_isUnloaded;
    }

    public void InitUI()
    {
        if (!EnsureAvailable() || _isInitialized)
            return;

        loginLoadingAnimHelper.PreloadAsync();
        Stage.Camera.Object.KeepAcrossScenes();
        Stage.Camera.Background = Color.Parse("#0B1030");
        WidgetFactory.LoaderCreator = () => new FrameworkImageLoader();
        RegisterFonts();
        LaunchBinder.BindAll();

        var tips = LaunchTipsSettings.Load(GameModule.UI.LaunchTipsSettingName);
        _tipsSettings = tips?.GetCurLanguageTips(GameModule.Localization.Language.ToString());
        foreach (var name in GameModule.UI.LaunchPkgNames)
            _launchPackageIds.Add(UIPackage.Add(name).Id);

        _isInitialized = true;
        Form.Init();
    }

    public void RegisterFonts()
    {
        if (!EnsureAvailable())
            return;

        LoadFont(NormalFont, NormalFont);
        LoadFont(BoldFont, BoldFont);
        FontRegistry.DefaultName = NormalFont;
    }

    public void LoadFont(string file, string fontName)
    {
        if (BuiltinResources.Load<Font>("Fonts/" + file) is { } font)
            FontRegistry.Register(fontName, font);
        else
            EngineLog.Error($"[UILoadMgr] There is no font at 'Fonts/{file}'.");
    }

    public void ShowForm()
    {
        if (!EnsureAvailable())
            return;

        HasBegunToHide = false;
        Form.Show();
    }

    public void PlaySplashIn()
    {
        if (EnsureAvailable())
            _launchForm?.PlaySplashIn();
    }

    public void ShowLoading()
    {
        if (EnsureAvailable())
            _launchForm?.ShowLoading();
    }

    public float GetCurProgress() => EnsureAvailable() ? _launchForm?.GetCurProgress() ?? 0 : 0;

    /// <summary>Leaves the bar where it stands at this moment.</summary>
    public void SetProgress(string? desc, bool isSetDesc)
    {
        if (EnsureAvailable())
            SetProgress(GetCurProgress(), desc, isSetDesc);
    }

    public void SetProgress(float progress, string? desc, bool isSetDesc)
    {
        if (!EnsureAvailable())
            return;

        ShowForm();
        Form.SetProgress(progress, desc, isSetDesc);
    }

    /// <summary>There is one dialog: a question that is still open is replaced.</summary>
    public void ShowPop(string? title, string? content, BtnStyleEnum style, Action? confirm, Action? cancel)
    {
        if (!EnsureAvailable())
            return;

        _launchPop ??= new LaunchPop();
        _launchPop.Show();
        _launchPop.SetContent(title, content, style, confirm, cancel);
    }

    public void HideAll()
    {
        if (!EnsureAvailable())
            return;

        HasBegunToHide = true;
        _launchForm?.Hide();
        _launchPop?.Hide();
    }

    /// <summary>Hides the dialog now and the launch window once its bar has filled, just after the callback.</summary>
    public void TweenHide(Action? hideCallback)
    {
        if (!EnsureAvailable())
            return;

        HasBegunToHide = true;
        _launchPop?.Hide();
        if (_launchForm is null)
            hideCallback?.Invoke();
        else
            _launchForm.TweenHide(hideCallback);
    }

    /// <summary>There is no way back. The fonts stay registered, for the gameplay's screens.</summary>
    public void UnloadLaunchResources()
    {
        if (_isUnloaded)
            return;

        (_isUnloaded, HasBegunToHide) = (true, true);
        foreach (var window in new Window?[] { _launchPop, _launchForm })
        {
            window?.Hide();
            window?.Dispose();
        }

        (_launchPop, _launchForm, _tipsSettings) = (null, null, null);
        _launchPackageIds.ForEach(id => UIPackage.Remove(id));
        _launchPackageIds.Clear();
    }
}
