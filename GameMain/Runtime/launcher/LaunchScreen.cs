using Ptx.SDK;

namespace GameMain;

/// <summary>How the start-up speaks to the player: texts by id, on the launch window or in its dialog.</summary>
internal static class LaunchScreen
{
    public static string Text(LaunchText id, params object[] args) => GameModule.Localization.GetString((int)id, args);

    /// <summary>Changes the description and leaves the bar where it is.</summary>
    public static void Show(LaunchText id, params object[] args) => UILoadMgr.Instance.SetProgress(Text(id, args), true);

    public static void ShowProgress(float percent, LaunchText id, params object[] args) =>
        UILoadMgr.Instance.SetProgress(percent, Text(id, args), true);

    /// <param name="cancel">By default, closes the application.</param>
    public static void Ask(LaunchText id, Action confirm, Action? cancel = null) => Ask(Text(id), confirm, cancel);

    /// <inheritdoc cref="Ask(LaunchText, Action, Action)"/>
    public static void Ask(string content, Action confirm, Action? cancel = null) =>
        UILoadMgr.Instance.ShowPop(Text(LaunchText.DialogTitle), content, BtnStyleEnum.TWO, confirm, cancel ?? CloseApplication);

    /// <summary>The download-failure dialog, with a line that says more.</summary>
    public static void AskRetry(string detail, Action confirm, Action? cancel = null) =>
        Ask($"{Text(LaunchText.DownloadFailed)}\n{detail}", confirm, cancel);

    public static void CloseApplication() => PlatformLoginManager.Instance.CloseApplication();
}
