using Qel.Widgets;

namespace Qel.Framework.Tests;

public class UIComponentTests : FrameworkFixture
{
    private readonly UIComponent _ui;
    private readonly List<UIFormOpened> _opened;
    private readonly List<UIFormOpenFailed> _failed;

    public UIComponentTests()
    {
        (_ui, _opened, _failed) = (Root.Add<UIComponent>(), Heard<UIFormOpened>(), Heard<UIFormOpenFailed>());
        AddPackage("Town", "Main", dependency: "Common");
        AddPackage("Common", "Frame", dependency: "Town");
    }

    [Fact]
    public void A_form_loads_its_packages_once_fills_the_stage_and_may_close_the_others()
    {
        AddPackage("Shop", "Main");
        var town = _ui.OpenUIForm<Town>(userData: "first");
        Game.Step(3);
        Assert.Same(town, _ui.OpenUIForm<Town>(userData: "again"));
        Assert.Equal(Stage.Root.Size, town.Content!.Size);

        var shop = _ui.OpenUIForm<Shop>(closeOther: true);
        Assert.True(town.IsShowing);
        Game.Step(2);

        Assert.Equal([new(town, "first"), new(town, "again"), new UIFormOpened(shop, null)], _opened);
        Assert.Equal(["Town", "Common", "Shop"], Assets.Requests);
        Assert.Equal((true, true), (town.IsDisposed, shop.IsShowing));
    }

    [Theory]
    [InlineData(null, null, "No asset")]
    [InlineData("Other", null, "has no component 'Main'")]
    [InlineData("Main", "throw", "bad form")]
    [InlineData("Main", "close", "closed while it was loading")]
    public void A_failed_opening_names_the_package_and_leaves_the_other_forms(string? component, string? fault, string error)
    {
        if (component is not null)
            AddPackage("Shop", component);
        var town = _ui.OpenUIForm<Town>();
        Game.Step(3);

        var shop = _ui.OpenUIForm<Shop>(closeOther: true, fault);
        if (fault == "close")
            _ui.CloseUIForm(shop);
        Game.Step(2);

        Assert.Equal("Shop", Assert.Single(_failed).FormAssetName);
        Assert.Contains(error, _failed[0].ErrorMessage);
        Assert.Equal((true, true), (shop.IsDisposed, town.IsShowing));
    }

    private void AddPackage(string name, string component, string dependency = "") => Assets.Add(name, $$"""
        { "id": "{{name}}", "name": "{{name}}", "dependencies": [{ "name": "{{dependency}}" }],
          "items": [{ "kind": "panel", "name": "{{component}}", "size": [10, 10] }] }
        """);

    private sealed class Town : UIForm
    {
        public override UIFormConfig Config => new("Town", "Main");
    }

    private sealed class Shop : UIForm
    {
        public override UIFormConfig Config => new("Shop", "Main");

        protected override void OnOpen(object? userData)
        {
            if (userData is "throw")
                throw new InvalidOperationException("bad form");
        }
    }
}
