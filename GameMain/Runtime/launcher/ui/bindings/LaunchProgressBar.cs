using Qel.Widgets;

namespace GameUI.Launch;

/// <summary>The loading page's bar, with its percentage and its description.</summary>
public sealed class LaunchProgressBar : ProgressBar
{
    public const string URL = "ui://r4vl0iulgb22h";

    public TextBox m_value { get; private set; } = null!;

    public TextBox m_desc { get; private set; } = null!;

    protected override void OnBuilt()
    {
        m_value = ChildAt<TextBox>(3);
        m_desc = ChildAt<TextBox>(4);
    }
}
