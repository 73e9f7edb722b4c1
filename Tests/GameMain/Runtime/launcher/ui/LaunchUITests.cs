/*
 * Drives the launch UI through UILoadMgr, from splash and loading page to dialogs, hiding and
 * unloading. The constructor puts the UI and localization components into GameModule and then
 * initializes the manager; most tests go on with Start, which opens the window. Results are read
 * from the stage and the scene by way of Form, Dialog and Figure, so a test sees what is really
 * shown. Time moves only when a test steps or advances the game.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;
using Qel.Widgets;
using QelLibs;

namespace GameMain.Tests;

/// <summary>The launch UI on the resources that the client ships.</summary>
public sealed class LaunchUITests : FrameworkFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so the static state is captured before
    /// the game and the framework exist.
    /// </summary>
    private readonly StaticFields _outerState = new(typeof(GameModule), typeof(SettingsUtils), typeof(UIPackage));
    private readonly UILoadMgr _ui = new();

    public LaunchUITests()
        : base(new TestGame(settings => settings with { ResourceFolder = Path.Combine(AppContext.BaseDirectory, "Resources") }))
    {
        // The components must be in place and the language chosen before Init; the step then gives
        // them a frame before the test begins.
        GameModule.UI = Root.Add(
            new UIComponent { LaunchPkgNames = ["UI/Launch"], LaunchTipsSettingName = "Settings/LaunchTips" });
        GameModule.Localization = Root.Add<CustomLocalizationComponent>();
        SettingsUtils.SetLauchLanguage(SystemLanguage.English);
        GameModule.Localization.Language = SystemLanguage.English;
        _ui.Init();
        Game.Step();
    }

    public override void Dispose()
    {
        // The framework is taken down while the static fields still hold this test's components,
        // and they are restored after that.
        base.Dispose();
        _outerState.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use: null when the window is not on the stage, and an exception when
    /// it is there twice.
    /// </summary>
    private static LaunchForm? Form => Stage.Root.Children.OfType<LaunchForm>().SingleOrDefault();

    private static LaunchPop? Dialog => Stage.Root.Children.OfType<LaunchPop>().SingleOrDefault();

    /// <summary>
    /// The search also finds an inactive figure, so tests can check that it was put away rather
    /// than destroyed.
    /// </summary>
    private static SceneObject Figure => Scene.Roots.SelectMany(root => root.Tree()).Single(node => node.Name == "Fox");

    [Fact]
    public void The_splash_gives_way_to_the_loading_page_with_its_moving_figure()
    {
        Start();
        var view = Form!.View;
        Game.Advance(1.2);
        Assert.Equal((true, 1, false), (view.m_splashLogo.IsOnStage, view.m_splashLogo.Alpha, view.m_Progress.IsOnStage));
        Assert.NotNull(Assert.IsType<FrameworkImageLoader>(view.m_splashLogo).Sprite);

        _ui.SetProgress("Starting", true);
        var tail = Figure.Tree().Single(node => node.Name == "Tail").Transform;
        var degrees = tail.AngleDegrees;
        Game.Advance(0.5);

        Assert.Equal((false, true, true), (view.m_splashLayer.IsOnStage, view.m_Progress.IsOnStage, Figure.IsActiveInTree));
        // The tolerance of 1 means that the tail must have turned by more than one degree.
        Assert.NotEqual(degrees, tail.AngleDegrees, 1f);
        Assert.Equal((Layers.Find("UI"), 100), (Figure.Layer, Figure.Transform.LocalScale.X));
        Assert.Equal($"{QelVersion.Version}.{QelVersion.BuildId}", view.m_version.Text);
        Assert.NotNull(_ui.Tips);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_steady_loading_page_under_a_dialog_makes_no_garbage()
    {
        Start();
        _ui.SetProgress(40, "Downloading", true);
        _ui.ShowPop("Notice", "Go on?", BtnStyleEnum.TWO, null, null);
        // Two seconds let the opening animations and first-time allocations pass, so that the 100
        // steps measured are those of a page at rest.
        Game.Advance(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Game.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A fall from 50 to 30 is refused, as is NaN, and 250 is held to 100. A drop as small as 0.005
    /// is still taken over, and the label cuts the fraction off, so 49.995 reads 49%.
    /// </summary>
    [Theory]
    [InlineData(55.7f, 55.7f, "55%")]
    [InlineData(30, 50, "50%")]
    [InlineData(49.995f, 49.995f, "49%")]
    [InlineData(250, 100, "100%")]
    [InlineData(float.NaN, 50, "50%")]
    public void From_halfway_the_bar_goes_on_but_never_back(float progress, float value, string percentage)
    {
        Start();
        _ui.SetProgress(50, "Half", true);
        Game.Advance(0.6);
        _ui.SetProgress(progress, "Next", true);
        // With false as last argument the description stays as it was, hence "Next" below.
        _ui.SetProgress(progress, "Not shown", false);
        Game.Advance(0.6);

        var bar = Form!.View.m_Progress;
        Assert.Equal((value, percentage, "Next"), (_ui.GetCurProgress(), bar.m_value.Text, bar.m_desc.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_answers_the_latest_question_once(bool confirms)
    {
        Start();
        List<string> answers = [];
        _ui.ShowPop("Old", "Old?", BtnStyleEnum.TWO, () => answers.Add("old"), () => answers.Add("old"));
        // The second call takes over the open dialog, so neither of the old answers may be heard.
        // Even with CONFIRM_ONLY the cancel button keeps its title and answers a click.
        _ui.ShowPop("New", "New?", BtnStyleEnum.CONFIRM_ONLY, () => answers.Add("yes"), () => answers.Add("no"));
        var view = Dialog!.View;
        Assert.Equal(("New", "New?"), (view.m_Title.Text, view.m_Content.Text));
        Assert.Equal(("Cancel", "OK"), (view.m_cancel.Title, view.m_confirm.Title));

        // The point is worked out beforehand because the first click closes the dialog; the second
        // then hits the same empty place.
        var point = (confirms ? view.m_confirm : view.m_cancel).Node.Rect.ScreenCenter;
        Game.Click(point);
        Game.Click(point);

        Assert.Equal([confirms ? "yes" : "no"], answers);
        Assert.Null(Dialog);
    }

    [Fact]
    public void A_retry_that_fails_on_the_spot_leaves_its_dialog_open_and_working()
    {
        Start();
        var attempts = 0;
        Attempt();

        Dialog!.View.m_confirm.Press();
        Assert.Equal("Attempt 2", Dialog!.View.m_Content.Text);
        Game.Click(Dialog.View.m_confirm.Node);
        Assert.Equal(3, attempts);

        // Confirming calls Attempt again, which opens the next dialog from within the old one's
        // callback. Closing the dialog after that callback would take the new question away.
        void Attempt() => _ui.ShowPop("Notice", $"Attempt {++attempts}", BtnStyleEnum.TWO, Attempt, null);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 400)]
    [InlineData(200, 900)]
    public void An_endless_text_leaves_the_dialog_and_its_buttons_on_the_screen(int width, int height)
    {
        Start();
        _ui.ShowPop("Notice", string.Concat(Enumerable.Repeat("It went wrong. ", 5000)), BtnStyleEnum.TWO, null, null);
        (Game.Screen.Width, Game.Screen.Height) = (width, height);
        Game.Advance(0.5);

        var view = Dialog!.View;
        Assert.True(view.Size.X < Stage.Root.Size.X && view.Size.Y < Stage.Root.Size.Y);
        // The text must be shrunk to fit its box, with at most 1 to spare beyond it, but still
        // fill nine tenths of the height.
        Assert.InRange(view.m_Content.Node.Find<Label>()!.TextSize.Y, view.m_Content.Size.Y * 0.9f, view.m_Content.Size.Y + 1);
        Game.Click(view.m_confirm.Node);
        Assert.Null(Dialog);
    }

    [Fact]
    public void Hiding_is_known_from_its_first_moment_until_the_window_is_shown_again()
    {
        Start();
        Assert.False(_ui.HasBegunToHide);
        _ui.HideAll();
        Assert.Equal((true, null, false), (_ui.HasBegunToHide, Form, Figure.Active));
        _ui.ShowForm();
        Assert.Equal((false, 100), (_ui.HasBegunToHide, _ui.GetCurProgress()));
    }

    [Fact]
    public void The_gameplay_fills_the_bar_and_unloads_everything_from_the_callback()
    {
        Start();
        _ui.SetProgress(20, null, false);
        _ui.ShowPop("Notice", "Open", BtnStyleEnum.TWO, null, null);
        // Both are kept now because the form is gone by the time they are checked.
        var (bar, logo) = (Form!.View.m_Progress, Form.View.m_splashLogo.Sprite!.Texture);

        _ui.TweenHide(_ui.UnloadLaunchResources);
        Game.Advance(0.4);
        // After 0.4 seconds the dialog is closed but the callback has not run, so the resources
        // are still available; by 0.6 seconds it has unloaded them.
        Assert.Equal((true, true, null), (_ui.HasBegunToHide, _ui.IsAvailable, Dialog));
        Game.Advance(0.2);

        Assert.Equal(("100%", false, true), (bar.m_value.Text, _ui.IsAvailable, logo.IsDestroyed));
        Assert.Empty(Stage.Root.Children);
        Assert.Null(UIPackage.FindByName("Launch"));
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void After_unloading_each_operation_reports_once_and_does_nothing()
    {
        _ui.InitUI();
        _ui.UnloadLaunchResources();
        // The second unloading must be silent, as the list of errors below has no line for it.
        _ui.UnloadLaunchResources();

        _ui.InitUI();
        _ui.ShowForm();
        _ui.SetProgress("Late", true);
        _ui.ShowPop("Late", "Late", BtnStyleEnum.TWO, null, null);
        _ui.HideAll();
        _ui.TweenHide(() => Assert.Fail("Nothing was hidden."));
        // The progress is read before the tips, and the expected errors follow this order of
        // calls.
        Assert.Equal((0, null), (_ui.GetCurProgress(), _ui.Tips));

        string[] operations = ["InitUI", "ShowForm", "SetProgress", "ShowPop", "HideAll", "TweenHide", "GetCurProgress", "Tips"];
        Assert.Equal(
            operations.Select(name => $"[UILoadMgr] {name} cannot be called after launch resources were unloaded."),
            Game.Errors);
        Assert.Empty(Stage.Root.Children);
        Assert.False(Figure.Active);
    }

    [Fact]
    public void Without_the_package_both_windows_say_which_is_missing()
    {
        GameModule.UI.LaunchPkgNames = [];

        Assert.Equal("UI_launch_main is invalid", Assert.Throws<FrameworkException>(_ui.InitUI).Message);
        // The window is created before Throws runs, so the exception has to come from Show.
        Assert.Equal("UI_launch_pop is invalid", Assert.Throws<FrameworkException>(new LaunchPop().Show).Message);
    }

    private void Start()
    {
        _ui.InitUI();
        // The repeated call must change nothing; a second form would make the Form property throw.
        _ui.InitUI();
        _ui.ShowForm();
        _ui.PlaySplashIn();
    }
}
