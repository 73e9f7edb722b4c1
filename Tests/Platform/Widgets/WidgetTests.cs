/*
 * Checks what widgets draw and how they answer input, a changed screen size, long texts and image
 * addresses. Most tests build a panel with Show, change it, step the game and compare the images
 * or lines that the screen noted. Sizes in the JSON are in the stage's units, while the noted ones
 * are in screen pixels, so the two differ by the stage's scale.
 */
using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets.Tests;

public sealed class WidgetTests : WidgetFixture
{
    /// <summary>
    /// The trailing comma is needed because Show puts this text before its own panel item. The
    /// three empty pages give the controller an index for each button state that the test reads.
    /// </summary>
    private const string Button = """
        { "kind": "button", "name": "Button", "size": [200, 100], "controllers": [{ "pages": [{}, {}, {}] }],
          "children": [{ "kind": "graph", "color": "#FFFFFF", "anchor": [0, 0, 1, 1] }, { "kind": "text", "name": "title" }] },
        """;

    [Fact]
    public void Sorting_orders_and_groups_change_the_drawing_but_not_the_indices()
    {
        var panel = Show("""
            "children": [
              { "kind": "graph", "name": "red", "size": [9, 9], "color": "#FF0000", "group": "pair" },
              { "kind": "graph", "name": "green", "size": [9, 9], "color": "#00FF00" },
              { "kind": "graph", "name": "blue", "size": [9, 9], "color": "#0000FF", "group": "pair" },
              { "kind": "group", "name": "pair", "alpha": 0.5 }]
            """);
        panel.Child<Graph>("blue").SortingOrder = -1;
        Game.Step();

        // Green comes first because the pair is drawn at the place of its group, the last child.
        // Within the pair blue's order of -1 puts it before red, and both take the group's alpha
        // of 0.5.
        Assert.Equal([new(0, 1, 0), new(0, 0, 1, 0.5f), new(1, 0, 0, 0.5f)], Screen.Images.Select(image => image.Tint));
        Assert.Equal(["red", "green", "blue", "pair"], panel.Children.Select(child => child.Name));
    }

    [Fact]
    public void A_modal_window_keeps_the_pointer_from_what_is_behind_it_until_it_is_hidden()
    {
        var button = Show(""" "children": [{ "item": "Button", "title": "Go" }] """, Button).ChildAt<PushButton>(0);
        var clicks = 0;
        button.Clicked += () => clicks++;
        var window = new NotedWindow { IsModal = true };

        window.Show();
        // The repeated Show and Hide calls must have no effect: the hooks below hold one entry for
        // each real change, and "init" only for the first showing.
        window.Show();
        Game.Click(button.Node);
        Assert.Equal(0, clicks);

        window.Hide();
        window.Hide();
        // Down and up are fed in separate steps so that the pressed page can be seen between them.
        // Together they make the one click that is counted.
        Game.Feed(PointerAction.Down, button.Node.Rect.ScreenCenter);
        Game.Step();
        Assert.Equal((int)ButtonState.Pressed, button.Controllers[0].Page);
        Game.Feed(PointerAction.Up, button.Node.Rect.ScreenCenter);
        Game.Step();
        button.Visible = false;
        // Pressing a hidden button must not count, so clicks stays at 1.
        button.Press();
        window.Show();

        Assert.Equal((1, "Go"), (clicks, button.Title));
        Assert.Equal(["init", "shown", "hide", "shown"], window.Hooks);
    }

    /// <summary>
    /// The root keeps at least 1080 by 1920 units and extends the side with room to spare. For 1600
    /// by 800 the scale is the smaller of 1600/1080 and 800/1920, about 0.417, which makes the root
    /// 3840 by 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1600, 800, 3840, 1920)]
    [InlineData(270, 960, 1080, 3840)]
    public void A_follower_and_its_strip_cover_a_screen_of_any_shape(int width, int height, float rootWidth, float rootHeight)
    {
        var panel = Show(
            """ "children": [{ "kind": "strip", "image": "hills", "anchor": [0, 0, 1, 0], "size": [0, 90] }] """,
            """{ "kind": "image", "name": "hills", "file": "hills.png" },""");
        panel.FollowParentSize();
        // An uneven scroll puts tile borders off the screen's edges. The tiles must still start at
        // 0, follow each other without a gap and end exactly at the screen's width.
        panel.ChildAt<Strip>(0).Scroll = 7.3f;
        (Screen.Width, Screen.Height) = (width, height);
        Game.Step();

        Assert.Equal(rootWidth, panel.Size.X, 0.1f);
        Assert.Equal(rootHeight, panel.Size.Y, 0.1f);
        var edge = 0f;
        foreach (var (_, left, tileWidth) in Screen.Images)
        {
            Assert.Equal(edge, left, 0.01f);
            edge += tileWidth;
        }

        Assert.Equal(width, edge, 0.01f);
    }

    // The box holds 20 characters a line and one line at first; the panel may grow by two more.
    [Theory]
    [InlineData(20, 400, 20, false)]
    [InlineData(40, 440, 20, false)]
    [InlineData(70, 480, 16, false)]
    [InlineData(100_000, 480, 10, true)]
    public void A_long_text_grows_its_panel_then_shrinks_and_is_cut_last(int length, float height, int pixelSize, bool isCut)
    {
        // The box is 400 - 360 = 40 high, one line of size 40, drawn at 20 pixels. Forty
        // characters need a second line, so the panel becomes 440 high. Seventy would need four
        // lines where three are allowed, so the font shrinks to 32, drawn at 16 pixels, with 25
        // characters a line.
        var panel = Show("""
            "children": [{ "kind": "text", "anchor": [0, 0, 1, 1], "size": [0, -360],
              "fontSize": 40, "minFontSize": 20, "lineHeight": 1, "growsPanelBy": 80 }]
            """);
        var box = panel.ChildAt<TextBox>(0);
        box.Text = new string('x', length);
        Game.Step();

        var shown = string.Concat(Screen.Lines.Select(line => line.Text));
        Assert.Equal((height, pixelSize), (panel.Size.Y, Screen.Lines[0].PixelSize));
        // At the smallest size, 20, a line holds 40 characters and the 120 units of height hold
        // six lines. That makes 240 characters, of which the dots take three.
        Assert.Equal(isCut ? new string('x', 237) + "..." : box.Text, shown);

        box.Text = null;
        Assert.Equal(400, panel.Size.Y);
    }

    [Fact]
    public void A_scene_object_is_drawn_in_its_graph_and_outlives_it()
    {
        var figure = new SceneObject("Figure");
        figure.Add(new SpriteRenderer { Sprite = new Sprite(Blank(100)) { PixelsPerUnit = 1 } });
        var panel = Show(""" "children": [{ "kind": "graph", "position": [200, 0] }] """);
        panel.ChildAt<Graph>(0).Content = new SceneObjectView(figure);
        Game.Step();
        // At half scale the sprite's 100 units become 50 pixels and the position of 200 becomes
        // 100. The left edge of 345 puts the sprite's middle at 370.
        Assert.Equal((Color.White, 345, 50), Assert.Single(Screen.Images));

        panel.Dispose();

        // Disposing of the panel lets go of the figure instead of destroying it, so the figure
        // ends without a parent.
        Assert.Equal((false, null), (figure.IsDestroyed, figure.Parent));
        Assert.Empty(Stage.Root.Children);
    }

    [Fact]
    public void A_loader_shows_built_in_images_and_reports_addresses_that_give_none()
    {
        Game.Folder.Write("Resources/Icons/coin.png", Blank(3).EncodePng());
        // The address leaves out both the Resources folder and the file extension. The sprite is
        // read without a step in between, so it must be there as soon as Url is set.
        var loader = Stage.Root.AddChild(new Loader { Size = new Vector2(10), Url = "Icons/coin" });
        var failures = 0;
        loader.LoadFailed += () => failures++;
        Assert.Equal(3, loader.Sprite!.Texture.Width);

        loader.Url = "Icons/gone";
        loader.Url = "ui://Test/gone";
        // An empty address clears the picture without counting as a failure, hence two failures
        // for three assignments.
        loader.Url = "";

        Assert.Equal((2, null), (failures, loader.Sprite));
    }

    private sealed class NotedWindow : Window
    {
        public List<string> Hooks { get; } = [];

        protected override void OnInit() => Hooks.Add("init");

        protected override void OnShown() => Hooks.Add("shown");

        protected override void OnHide() => Hooks.Add("hide");
    }
}
