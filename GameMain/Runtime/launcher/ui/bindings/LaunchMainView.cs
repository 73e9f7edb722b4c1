/*
 * Gives typed access to the parts of the launch window's panel: when the toolkit has built it,
 * OnBuilt looks up controllers, children and transitions by position and keeps them in properties,
 * which hold null until then despite their non-nullable types.
 */
using Qel.Widgets;

namespace GameUI.Launch;

/// <summary>The content of the launch window: a splash page and a loading page.</summary>
public sealed class LaunchMainView : Panel
{
    public const string URL = "ui://r4vl0iul9l2f0";

    public Controller m_c1 { get; private set; } = null!;

    public Controller m_cSplash { get; private set; } = null!;

    public Graph m_splashBg { get; private set; } = null!;

    public Loader m_splashLogo { get; private set; } = null!;

    public Group m_splashLayer { get; private set; } = null!;

    public Graph m_loginAnim { get; private set; } = null!;

    public LaunchProgressBar m_Progress { get; private set; } = null!;

    public TextBox m_version { get; private set; } = null!;

    public TextBox m_icp { get; private set; } = null!;

    public Transition m_In { get; private set; } = null!;

    public Transition m_Out { get; private set; } = null!;

    public Transition m_SplashIn { get; private set; } = null!;

    public Transition m_SplashOut { get; private set; } = null!;

    protected override void OnBuilt()
    {
        m_c1 = Controllers[0];
        m_cSplash = Controllers[1];
        // The numbers are positions in the panel's child list, and skipped ones such as 4 and 5
        // have no property here. Inserting or moving a child in the panel shifts them, so panel
        // and numbers must change together.
        m_splashBg = ChildAt<Graph>(1);
        m_splashLogo = ChildAt<Loader>(2);
        m_splashLayer = ChildAt<Group>(3);
        m_loginAnim = ChildAt<Graph>(6);
        m_Progress = ChildAt<LaunchProgressBar>(16);
        m_version = ChildAt<TextBox>(17);
        m_icp = ChildAt<TextBox>(18);
        m_In = Transitions[0];
        m_Out = Transitions[1];
        m_SplashIn = Transitions[2];
        m_SplashOut = Transitions[3];
    }
}
