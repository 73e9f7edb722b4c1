using Qel.Widgets;

namespace GameUI.Launch;

/// <summary>Tells the toolkit which classes the panels of the package "Launch" are built into.</summary>
public static class LaunchBinder
{
    public const string PackageName = "Launch";

    public static void BindAll()
    {
        WidgetFactory.Bind(LaunchMainView.URL, () => new LaunchMainView());
        WidgetFactory.Bind(LaunchProgressBar.URL, () => new LaunchProgressBar());
        WidgetFactory.Bind(LaunchPopView.URL, () => new LaunchPopView());
    }
}
