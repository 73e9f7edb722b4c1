using GameUI.Launch;
using Qel.Framework;
using Qel.Widgets;

namespace GameMain;

/// <summary>
/// The modal dialog of every start-up question and failure. While it is open it is a child of <see cref="Stage.Root"/>, and
/// <see cref="View"/> holds its texts and buttons.
/// </summary>
public sealed class LaunchPop : Window
{
    private const int Order = 1400;

    private Action? _confirmCB;
    private Action? _cancelCB;

    public LaunchPopView View => Content as LaunchPopView ?? throw new FrameworkException("UI_launch_pop is invalid");

    public static LaunchPopView? CreateInstance() => UIPackage.Create(LaunchBinder.PackageName, "LaunchPop") as LaunchPopView;

    /// <summary>Replaces the question. Each callback runs at most once, and may open the next dialog.</summary>
    public void SetContent(string? title, string? content, BtnStyleEnum style, Action? confirm, Action? cancel)
    {
        View.m_Title.Text = title;
        View.m_Content.Text = content;
        (_confirmCB, _cancelCB) = (confirm, cancel);
    }

    protected override void OnInit()
    {
        Content = CreateInstance();
        View.m_confirm.Clicked += OnConfirmClick;
        View.m_cancel.Clicked += OnCancelClick;
        View.m_Title.Text = LaunchScreen.Text(LaunchText.DialogTitle);
        View.m_cancel.Title = LaunchScreen.Text(LaunchText.Cancel);
        View.m_confirm.Title = LaunchScreen.Text(LaunchText.Confirm);
        Center();
        (SortingOrder, Depth, IsModal) = (Order, -Order, true);
    }

    private void OnConfirmClick() => Answer(ref _confirmCB);

    private void OnCancelClick() => Answer(ref _cancelCB);

    // The callback comes last: a retry that fails on the spot opens this dialog again, and that one must stay.
    private void Answer(ref Action? stored)
    {
        var callback = stored;
        stored = null;
        Hide();
        callback?.Invoke();
    }
}
