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

    /// <summary>A two-button dialog. The procedures ask through their own guard, which drops answers that come too late.</summary>
    public static void Ask(string content, Action confirm, Action cancel) =>
        UILoadMgr.Instance.ShowPop(Text(LaunchText.DialogTitle), content, BtnStyleEnum.TWO, confirm, cancel);

    /// <summary>The text of the download-failure dialog, with a line that says more.</summary>
    public static string RetryText(string detail) => $"{Text(LaunchText.DownloadFailed)}\n{detail}";

    public static void CloseApplication() => PlatformLoginManager.Instance.CloseApplication();
}
