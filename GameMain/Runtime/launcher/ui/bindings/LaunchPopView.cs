/*
 * Gives typed access to the texts and buttons of the launch dialog, which OnBuilt looks up by
 * child position once the panel is built.
 */
using Qel.Widgets;

namespace GameUI.Launch;

/// <summary>The content of the launch dialog.</summary>
public sealed class LaunchPopView : Panel
{
    public const string URL = "ui://r4vl0iulnyr02";

    public TextBox m_T0 { get; private set; } = null!;

    public TextBox m_Title { get; private set; } = null!;

    public TextBox m_Content { get; private set; } = null!;

    public PushButton m_cancel { get; private set; } = null!;

    public PushButton m_confirm { get; private set; } = null!;

    protected override void OnBuilt()
    {
        // These positions must match the panel's child order; children 0 to 3 have no property
        // here.
        m_T0 = ChildAt<TextBox>(4);
        m_Title = ChildAt<TextBox>(5);
        m_Content = ChildAt<TextBox>(6);
        m_cancel = ChildAt<PushButton>(7);
        m_confirm = ChildAt<PushButton>(8);
    }
}
