/*
 * Checks where canvases put things, by reading the images that the headless screen gathered in a
 * frame. The layout tests build nodes, call Game.Step and compare Screen.Images, whose order is
 * the drawing order. Places are in screen pixels with y going up from the bottom, so the canvas's
 * scale is already in them.
 */
using System.Numerics;

namespace Qel.Engine.Tests;

public class CanvasTests : EngineFixture
{
    /// <summary>
    /// The width ratio is 200 / 100 = 2, the height ratio 100 / 200 = 0.5. Null takes the smaller,
    /// so both fit; a match of 0.5 gives the root of 2 * 0.5, which is 1, where a plain average
    /// would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0f, 2)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1)]
    public void A_scaler_blends_width_and_height_or_keeps_both_on_the_screen(float? match, float scale) =>
        Assert.Equal(scale, new CanvasScaler(new Vector2(100, 200), match).ScaleFor(new Vector2(200, 100)), 1e-5f);

    [Fact]
    public void Anchored_and_stretched_nodes_follow_the_screen_as_it_is_resized()
    {
        var canvas = NewCanvas(scaler: new CanvasScaler(new Vector2(1080, 1920)));
        var corner = new CanvasRect { Anchor = Vector2.One, Pivot = Vector2.One, Offset = new(-20), Size = new(200, 100) };
        var bar = new CanvasRect { AnchorMin = new(0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), ExtraSize = new(-40, 60) };
        new SceneObject("corner", canvas, corner).Add<Image>();
        new SceneObject("bar", canvas, bar).Add<Image>();

        Game.Step();
        // At 540 by 960 the scale is 0.5: the corner's x is 540 - 10 - 100 = 430, the bar's width
        // 540 - 20 = 520.
        Assert.Equal([new(430, 900, 100, 50), new(10, 0, 520, 30)], Screen.Images.Select(image => image.Place));

        (Screen.Width, Screen.Height) = (0, 0);
        // A frame without any screen area must neither fail nor spoil the next layout.
        Game.Step();
        (Screen.Width, Screen.Height) = (2000, 1920);
        Game.Step();
        Assert.Equal([new(1780, 1800, 200, 100), new(20, 0, 1960, 60)], Screen.Images.Select(image => image.Place));
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Canvases_draw_by_their_order_and_nodes_by_the_tree_with_inherited_opacity()
    {
        Numbered(4, NewCanvas(sortingOrder: 1));
        var back = NewCanvas();
        Numbered(3, back);
        var faded = Numbered(1, back);
        // Opacities multiply down the tree: box 2 gets 0.5 * 0.5 = 0.25.
        Numbered(2, faded).Rect.Opacity = faded.Rect.Opacity = 0.5f;
        // Moves the node before its sibling 3, though it was made later.
        faded.SiblingIndex = -1;
        Numbered(9, back).Active = false;
        Numbered(5, NewCanvas(sortingOrder: 1));

        Game.Step();
        Assert.Equal(
            [(1, 0.5f), (2, 0.25f), (3, 1), (4, 1), (5, 1)], Screen.Images.Select(image => (image.Place.Width, image.Tint.A)));

        // The number becomes the width, by which the drawn images are told apart.
        static SceneObject Numbered(int number, SceneObject parent) => NewBox("box", parent, new Rect(0, 0, number, 1));
    }

    [Fact]
    public void Nine_slices_keep_their_corners_until_there_is_no_room_for_them()
    {
        var texture = new Texture(40, 40, new byte[40 * 40 * 4]);
        var box = NewBox("box", NewCanvas(), new Rect(0, 0, 100, 200));
        box.Find<Image>()!.Sprite = new Sprite(texture) { Rect = new Rect(10, 10, 20, 30), Border = new Border(2, 4, 6, 8) };

        Game.Step();
        Assert.Equal(9, Screen.Images.Count);
        // Sprite rectangles count y down from the top, places up from the bottom, so the top left
        // corner goes to 200 - 4 = 196.
        Assert.Equal((new Rect(10, 10, 2, 4), new Rect(0, 196, 2, 4), Color.White), Screen.Images[0]);
        Assert.Equal((new Rect(12, 14, 12, 18), new Rect(2, 8, 92, 188), Color.White), Screen.Images[4]);
        Assert.Equal((new Rect(24, 32, 6, 8), new Rect(94, 0, 6, 8), Color.White), Screen.Images[8]);

        box.Rect.Size = new Vector2(4, 6);
        Game.Step();
        // Borders of 2 + 6 in a width of 4 shrink by half to 1 and 3, those of 4 + 8 in a height
        // of 6 to 2 and 4; the middle pieces are left without size and are not drawn.
        Assert.Equal(
            [new(0, 4, 1, 2), new(1, 4, 3, 2), new(0, 0, 1, 4), new(1, 0, 3, 4)], Screen.Images.Select(image => image.Place));
    }
}
