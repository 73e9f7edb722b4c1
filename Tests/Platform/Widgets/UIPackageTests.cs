/*
 * Checks a UI package from its descriptor to its removal: building panels by name, choosing images
 * by branch, receiving and returning assets, and refusing faulty input. Packages come from
 * AddPackage, whose default images are as wide as their names are long, so a texture's width tells
 * which image was used. Tests that care about timing or failure pass their own loader instead.
 */
using Qel.Engine;

namespace Qel.Widgets.Tests;

public sealed class UIPackageTests : WidgetFixture
{
    private const string CoinPanel = """
        { "kind": "image", "name": "coin", "file": "coin.png", "border": [1, 0, 2, 0], "branches": { "Korean": "won" } },
        { "kind": "image", "name": "won", "file": "won.png" },
        { "kind": "panel", "name": "Main", "id": "m1", "children": [
          { "kind": "picture", "image": "coin" }, { "kind": "loader", "url": "ui://Test/coin" }] }
        """;

    [Fact]
    public void The_factory_builds_bound_classes_and_the_branch_chooses_the_images()
    {
        AddPackage(CoinPanel);
        // The address joins the package id "testtest" and the item id "m1", while the panel is
        // created below by its names. Both must lead to the same item for the binding to apply.
        WidgetFactory.Bind("ui://testtestm1", () => new Bound<Picture>());
        WidgetFactory.LoaderCreator = () => new OwnLoader();

        // This panel is built before the branch is set and must keep its "coin" images, 4 wide.
        // The one built afterwards gets "won", 3 wide, for the picture and the loader alike.
        var plain = Assert.IsType<Bound<Picture>>(UIPackage.Create("Test", "Main"));
        UIPackage.Branch = "Korean";
        var korean = UIPackage.Create("Test", "Main")!;

        Assert.IsType<OwnLoader>(plain.Children[1]);
        Assert.Equal(new Border(1, 0, 2, 0), plain.First.Sprite!.Border);
        Assert.All(plain.Children, child => Assert.Equal("coin".Length, ((Picture)child).Sprite!.Texture.Width));
        Assert.All(korean.Children, child => Assert.Equal("won".Length, ((Picture)child).Sprite!.Texture.Width));
        Assert.Null(UIPackage.Create("Test", "Other"));
        Assert.Null(UIPackage.Create("Other", "Main"));
    }

    [Fact]
    public void A_child_of_another_kind_than_its_binding_is_an_invalid_cast()
    {
        AddPackage(CoinPanel);
        // Child 0 is a picture, so the ChildAt<TextBox>(0) in OnBuilt fails, and the exception
        // must reach the caller of Create unchanged.
        WidgetFactory.Bind("ui://testtestm1", () => new Bound<TextBox>());

        Assert.Throws<InvalidCastException>(() => UIPackage.Create("Test", "Main"));
    }

    [Fact]
    public void Pictures_appear_as_assets_arrive_and_every_asset_goes_back_even_if_it_arrives_after_the_removal()
    {
        Dictionary<string, TaskCompletionSource<Asset?>> loads = [];
        List<Asset> returned = [];
        UIPackage.CustomDestroy = returned.Add;
        // Each load stays pending until the test completes its source, which lets the test decide
        // whether an asset arrives before or after the removal.
        AddPackage(CoinPanel, (name, _, _) => (loads[name] = new()).Task);
        var picture = Stage.Root.AddChild(UIPackage.Create("Test", "Main")!).ChildAt<Picture>(0);
        Game.Step();
        Assert.Empty(Screen.Images);

        Texture early = Blank(4), late = Blank(3);
        loads["coin"].SetResult(early);
        Game.Step();
        Assert.Same(early, picture.Sprite!.Texture);

        Assert.True(UIPackage.Remove("testtest"));
        // "won" was still loading when the package was removed. Nobody can use it now, so it must
        // go to CustomDestroy on arrival, after "coin".
        loads["won"].SetResult(late);
        Game.Step();
        Assert.Equal([early, late], returned);
        Assert.Null(picture.Sprite);
        // The package was removed by its id, so asking by its name finds nothing either.
        Assert.False(UIPackage.Remove("Test"));
    }

    [Fact]
    public void A_reload_fetches_only_what_failed()
    {
        List<string> asked = [];
        var package = AddPackage(CoinPanel, (name, _, _) =>
        {
            asked.Add(name);
            // Only the first request, for "coin", throws. The reload therefore has to ask for
            // "coin" again but not for "won", and its success adds no second error.
            return asked.Count == 1 ? throw new IOException("No line.") : Task.FromResult<Asset?>(Blank(1));
        });

        Game.Await(package.ReloadAssetsAsync());

        Assert.Equal(["coin", "won", "coin"], asked);
        Assert.Equal(["The UI package 'Test' cannot load coin.png: No line."], Game.Errors);
    }

    /// <summary>
    /// The cases are broken JSON, an item without a name, two items of one name, and a file path
    /// that climbs out of its folder.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("""{ "kind": "panel" }""")]
    [InlineData("""{ "kind": "panel", "name": "A" }, { "kind": "panel", "name": "A" }""")]
    [InlineData("""{ "kind": "image", "name": "A", "file": "../a.png" }""")]
    public void A_faulty_descriptor_adds_nothing(string items)
    {
        Assert.Throws<InvalidDataException>(() => AddPackage(items));
        Assert.Null(UIPackage.FindByName("Test"));
    }

    [Theory]
    [InlineData("""{ "kind": "slider" }""", "slider")]
    [InlineData("""{ "item": "Main" }""", "contains itself")]
    [InlineData("""{ "kind": "picture", "image": "gone" }""", "gone")]
    [InlineData("""{ "kind": "graph", "size": [1] }""", "size")]
    [InlineData("""{ "kind": "graph", "pages": { "mode": [0] } }""", "mode")]
    public void A_faulty_panel_says_what_is_wrong_and_leaves_no_objects_behind(string child, string problem)
    {
        // The sound graph comes first so that something may already be built when the faulty child
        // is met. Anything left over would appear beside "Stage" among the scene's roots.
        var exception = Assert.Throws<InvalidDataException>(() => Show($$""" "children": [{ "kind": "graph" }, {{child}}] """));

        Assert.StartsWith("ui://Test/Main: ", exception.Message);
        Assert.Contains(problem, exception.Message);
        Assert.Equal(["Stage"], Scene.Roots.Select(root => root.Name));
    }

    private sealed class OwnLoader : Loader;

    private sealed class Bound<T> : Panel where T : Widget
    {
        public T First { get; private set; } = null!;

        /// <summary>
        /// The children must exist before this hook runs, since it looks one up by index. Until
        /// then First is null despite its type.
        /// </summary>
        protected override void OnBuilt() => First = ChildAt<T>(0);
    }
}
