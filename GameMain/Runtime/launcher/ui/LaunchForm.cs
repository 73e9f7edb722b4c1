using GameUI.Launch;
using Qel.Framework;
using Qel.Widgets;
using QelLibs;

namespace GameMain;

/// <summary>The full-screen launch window.</summary>
public sealed class LaunchForm(LoginLoadingAnimHelper figure) : Window
{
    private const int Order = 1200;
    private const int SplashPage = 0;
    private const int LoadingPage = 1;
    private const float BarTweenSeconds = 0.5f;
    private const float BackwardTolerance = 0.01f;

    public LaunchMainView View => Content as LaunchMainView ?? throw new FrameworkException("UI_launch_main is invalid");

    private LaunchProgressBar Bar => View.m_Progress;

    public void PlaySplashIn()
    {
        View.m_cSplash.Page = SplashPage;
        View.m_SplashIn.Play();
    }

    public void ShowLoading() => View.m_cSplash.Page = LoadingPage;

    /// <summary>This build has no licence number to show.</summary>
    public void ShowIcp() { }

    public float GetCurProgress() => Bar.Value;

    /// <summary>Moves the bar on to <paramref name="progress"/>, from 0 to 100. It never runs backwards.</summary>
    public void SetProgress(float progress, string? desc, bool isSetDesc)
    {
        ShowLoading();

        // Asked this way round, a progress that is not a number also leaves the bar where it is.
        var target = Math.Clamp(progress, 0, ProgressBar.MaxValue);
        TweenBar(target >= Bar.Value - BackwardTolerance ? target : Bar.Value);
        if (isSetDesc)
            Bar.m_desc.Text = desc;
    }

    /// <summary>Fills the bar, then calls back and hides.</summary>
    public void TweenHide(Action? hideCallback)
    {
        figure.Release(View.m_loginAnim, destroy: false);
        var tween = TweenBar(ProgressBar.MaxValue);
        tween.Completed += hideCallback;
        tween.Completed += Hide;
    }

    protected override void OnInit()
    {
        Content = UIPackage.Create(LaunchBinder.PackageName, "LaunchMain");
        View.FollowParentSize();
        FollowParentSize();
        (SortingOrder, Depth) = (Order, -Order);
        View.m_version.Text = $"{QelVersion.Version}.{QelVersion.BuildId}";
        Bar.Value = 0;
        figure.Attach(View.m_loginAnim, View, LoginLoadingAnimHelper.DEFAULT_UI_SCALE);
    }

    protected override void OnHide()
    {
        Bar.StopTween();
        Bar.Value = ProgressBar.MaxValue;
        ShowPercentage(Bar.Value);
        figure.Release(View.m_loginAnim, destroy: false);
    }

    protected override void OnDispose()
    {
        // A window that was never shown was never hidden either, and still holds the figure.
        figure.Release((Content as LaunchMainView)?.m_loginAnim, destroy: false);
        base.OnDispose();
    }

    private Tween TweenBar(float target)
    {
        var tween = Bar.TweenValue(target, BarTweenSeconds);
        tween.Stepped += ShowPercentage;
        return tween;
    }

    private void ShowPercentage(float value) => Bar.m_value.Text = $"{(int)value}%";
}
