/*
 * Checks how a label breaks, aligns and measures its text. NewLabel builds the label, Game.Step
 * lays it out and draws it, and the headless screen records each drawn line in Screen.Texts with
 * its font size and position.
 */
using System.Numerics;

namespace Qel.Engine.Tests;

public class LabelTests : EngineFixture
{
    // At size 10 the headless screen gives a letter 5 pixels and an ideograph 10.
    [Theory]
    [InlineData("", 50, "")]
    [InlineData("one two three", 35, "one two|three")]
    [InlineData("one two three", 34, "one|two|three")]
    [InlineData("a unbreakable", 25, "a|unbre|akabl|e")]
    [InlineData("a\n\nb\r\nc", 50, "a||b|c")]
    [InlineData("ab", 0, "a|b")]
    [InlineData("正在下载资源", 40, "正在下载|资源")]
    [InlineData("正在下载，请稍候", 40, "正在下|载，请稍|候")]
    [InlineData("正在下（载）", 40, "正在下|（载）")]
    [InlineData("다운 로드중", 45, "다운|로드중")]
    [InlineData("😀😀", 30, "😀|😀")]
    public void Lines_break_where_a_reader_expects_it(string text, float width, string lines)
    {
        NewLabel(NewCanvas(), text, width);
        Game.Step();
        // Seven characters of 5 fill 35 exactly and stay together; 34 breaks them. A comma may not
        // begin a line, so 载 moves down with it, and an opening bracket may not end one. With no
        // width at all a line still takes one letter.
        Assert.Equal(lines, string.Join('|', Screen.Texts.Select(drawn => drawn.Line)));
    }

    [Fact]
    public void Text_is_aligned_in_its_rectangle_and_laid_out_anew_for_a_new_text_or_resolution()
    {
        var label = NewLabel(NewCanvas(scaler: new CanvasScaler(new Vector2(540, 960))), "abcd\nab", width: 100);
        (label.Alignment, label.LineHeight) = (Vector2.One, 2);
        Game.Step();
        // A line is 2 * 10 = 20 high; the upper one spans 80 to 100 and is placed by its middle,
        // 90.
        Assert.Equal([("abcd", 10, new(80, 90)), ("ab", 10, new(90, 70))], Screen.Texts);

        (Screen.Width, Screen.Height, label.Alignment) = (1080, 1920, Vector2.Zero);
        Game.Step();
        // Scale 2 doubles font and line height: the two lines fill 0 to 80, with middles at 60 and
        // 20.
        Assert.Equal([("abcd", 20, new(0, 60)), ("ab", 20, new(0, 20))], Screen.Texts);

        (label.Text, label.Wraps) = (new string('x', 30), false);
        // Measured without a frame in between, and in canvas units: 30 * 5 = 150, though the scale
        // is 2.
        Assert.Equal(new Vector2(150, 20), label.TextSize);
    }

    [Fact]
    public void A_label_as_wide_as_its_text_stays_one_line_at_every_window_size()
    {
        var label = NewLabel(NewCanvas(scaler: new CanvasScaler(new Vector2(540, 960), Match: 0)), "one two three", width: 0);
        for (Screen.Width = 300; Screen.Width < 900; Screen.Width++)
        {
            label.Object.Rect.Size = new Vector2(1000);
            Game.Step();
            // The label gets exactly the width it measured, at scales such as 301 / 540; rounding
            // must not push the last word down.
            label.Object.Rect.Size = label.TextSize;
            Game.Step();
            Assert.Single(Screen.Texts);
        }
    }

    private static Label NewLabel(SceneObject canvas, string text, float width) =>
        NewBox("label", canvas, new Rect(0, 0, width, 100)).Add(new Label { Text = text, FontSize = 10 });
}
