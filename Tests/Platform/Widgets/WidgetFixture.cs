/*
 * Gives each widget test a running game, a way to put JSON panels on the stage and a record of
 * what was drawn. Show adds a package through AddPackage and places its panel under Stage.Root;
 * after Game.Step the test reads Screen.
 */
using System.Numerics;
using System.Text;
using Qel.Engine;

namespace Qel.Widgets.Tests;

/// <summary>
/// A game whose screen notes what it draws, and packages written in place. An image is as wide as its name is long.
/// </summary>
public abstract class WidgetFixture : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor's body, so Screen is already set when the
    /// host takes it.
    /// </summary>
    protected WidgetFixture() => Game = new TestGame(host: host => host with { Screen = Screen });

    protected TestGame Game { get; }

    protected NotingScreen Screen { get; } = new();

    /// <summary>
    /// Branch and CustomDestroy are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Game.Dispose();
        (UIPackage.Branch, UIPackage.CustomDestroy) = ("", null);
    }

    protected static Texture Blank(int width) => new(width, 1, new byte[4 * width]);

    protected static UIPackage AddPackage(string items, PackageAssetLoader? load = null) => UIPackage.Add(
        Encoding.UTF8.GetBytes($$"""{ "id": "testtest", "name": "Test", "items": [{{items}}] }"""),
        load ?? ((name, _, _) => Task.FromResult<Asset?>(Blank(name.Length))));

    /// <summary>Puts a panel with these members on the stage.</summary>
    protected static Panel Show(string members, string otherItems = "")
    {
        // The other items are placed directly before the panel, so they must end with a comma when
        // there are any.
        AddPackage($$"""{{otherItems}} { "kind": "panel", "name": "Main", "size": [400, 400], {{members}} }""");
        return Stage.Root.AddChild(UIPackage.Create("Test", "Main")!);
    }

    protected sealed class NotingScreen : HeadlessScreen
    {
        public List<(Color Tint, float Left, float Width)> Images { get; } = [];

        public List<(string Text, int PixelSize)> Lines { get; } = [];

        /// <summary>
        /// Emptying the lists here keeps them to what was drawn since the last clear.
        /// </summary>
        public override void Clear(Color color)
        {
            Images.Clear();
            Lines.Clear();
        }

        /// <summary>
        /// M31 is the horizontal shift and M11 the horizontal scale, which equals the width for an
        /// unrotated image drawn as a unit square.
        /// </summary>
        public override void DrawImage(Texture texture, Rect source, in Matrix3x2 placement, Color tint) =>
            Images.Add((tint, placement.M31, placement.M11));

        public override void DrawText(Font? font, string line, int pixelSize, in Matrix3x2 placement, Color color) =>
            Lines.Add((line, pixelSize));
    }
}
