/*
 * Checks that UI packages and images shown by address are loaded, shared, refused and released
 * with their references in balance. WriteContent, handed to the base constructor, supplies the
 * content; the constructor then publishes the manager through GameModule.Resource and makes a
 * loader whose failures are counted. A test starts a request, drives the game with RunUntil, Await
 * or Step until it settles, drops what it holds, and lets AssertUnloaded tell whether a reference
 * was left behind.
 */
using Qel.Engine;
using Qel.Framework;
using Qel.Testing;
using Qel.Widgets;

namespace GameMain.Tests;

/// <summary>UI packages and external images, loaded through the real resource manager.</summary>
public sealed class UIResourceTests : CacheFixture
{
    private const string Frame = "Assets/frame.sprite";
    private const string ShopCoin = "Assets/UI/Shop/Shop_coin.png";

    private readonly FrameworkImageLoader _loader;
    /// <summary>
    /// Raised by the loader's LoadFailed event and also by the failure callback in the test of
    /// refused packages.
    /// </summary>
    private int _failures;

    public UIResourceTests()
        : base(WriteContent)
    {
        GameModule.Resource = Resources;
        _loader = new FrameworkImageLoader();
        _loader.LoadFailed += () => _failures++;
    }

    [Fact]
    public void Packages_load_in_order_and_once_each_and_give_their_assets_back()
    {
        List<string> heard = [];
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, userData) => heard.Add($"{name} {asset?.GetType().Name} {userData}"));

        // The empty name and the second "Extra" must add nothing. "Common" is not asked for here
        // and comes in as a dependency, which is why its frame is heard after Shop's coin and
        // Extra's gem.
        Resources.Manager.LoadUIPackagesAsync("Shop", callbacks, 7, "Extra", "", "Extra");
        Game.RunUntil(() => heard.Count == 4);
        // Loading a package that is already there must not add a reference, or the single Remove
        // below would leave its files loaded.
        Game.Await(Resources.LoadUIPackageAsync("Shop"));

        // The last call reports the whole request: its asset is null, so the type name is blank
        // and two spaces stand before the 7.
        Assert.Equal(["coin Texture 7", "gem Texture 7", "frame Texture 7", "Shop  7"], heard);
        Assert.True(UIPackage.Remove("Shop"));
        AssertUnloaded(ShopCoin);
        AssertUnloaded(ResourceManager.GetUIPackageDescPath("Shop"));
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void Two_requests_at_once_share_one_package_and_removing_it_spares_an_image_in_other_use()
    {
        var packages = Game.Await(Task.WhenAll(Resources.LoadUIPackageAsync("Shop"), Resources.LoadUIPackageAsync("Shop")));
        Assert.Same(packages[0], packages[1]);

        _loader.Url = ShopCoin;
        Game.RunUntil(() => _loader.Sprite is not null);
        UIPackage.Remove("Shop");
        // Shop is gone, but the loader took its own reference to the same file, so the texture
        // lives until the loader is disposed.
        Assert.False(_loader.Sprite!.Texture.IsDestroyed);

        _loader.Dispose();
        AssertUnloaded(ShopCoin);
    }

    [Theory]
    [InlineData("", true, "Asset name is invalid.", 0)]
    [InlineData("Shop", false, "Load asset callbacks is invalid.", 0)]
    [InlineData("Blank", true, "Asset name 'Blank' is invalid.", 1)]
    [InlineData("Gone", true, "Assets/UI/Gone/Gone_ui.bytes", 1)]
    public void A_request_that_cannot_be_met_is_an_error(string name, bool hasCallbacks, string error, int failures)
    {
        var callbacks = new LoadAssetCallbacks((_, _, _, _) => Assert.Fail("Nothing was loaded."), (_, _, _, _) => _failures++);

        // An empty name or null callbacks are refused with a logged error and no failure callback;
        // an empty or absent description file gives one of each.
        Resources.Manager.LoadUIPackagesAsync(name, hasCallbacks ? callbacks : null, null);
        Game.RunUntil(() => Game.Errors.Length > 0);

        Assert.Contains(error, Assert.Single(Game.Errors));
        Assert.Equal(failures, _failures);
    }

    [Fact]
    public void Only_the_latest_address_is_shown_and_holds_a_reference()
    {
        // The address changes twice before any load can be shown, so the first two requests are
        // out of date when they finish.
        foreach (var url in new[] { Frame, Picture, Frame })
            _loader.Url = url;

        // Loading and unloading Picture here makes sure its load has finished, so a reference kept
        // by the dropped request would show in AssertUnloaded below.
        Game.Await(Resources.LoadAssetAsync<Asset>(Picture));
        Resources.UnloadAsset(Picture);
        Game.RunUntil(() => _loader.Sprite is not null);
        Assert.Equal((new Border(1, 0, 1, 0), false), (_loader.Sprite!.Border, _loader.Sprite.IsDestroyed));
        AssertUnloaded(Picture);

        _loader.Url = "";
        AssertUnloaded(Frame);
        Assert.Equal(0, _failures);
    }

    [Theory]
    [InlineData("Assets/gone.png")]
    [InlineData(Note)]
    public void An_address_that_fails_twice_is_reported_once_and_takes_nobodys_reference(string url)
    {
        var note = Game.Await(Resources.LoadAssetAsync<Asset>(Note));

        _loader.Url = url;
        // Setting the address reports nothing by itself; the failure arrives in a later step.
        Assert.Equal(0, _failures);
        Game.Step(5);
        _loader.Dispose();

        // Two warnings but one LoadFailed show that the second try is not reported again. The note
        // is still alive after the loader's Dispose, so the loader did not release the test's
        // reference.
        Assert.Equal((1, 2, false), (_failures, Game.Warnings.Length, note.IsDestroyed));
        Resources.UnloadAsset(note);
        Assert.True(note.IsDestroyed);
    }

    [Fact]
    public void Releasing_a_panels_images_clears_asset_addresses_at_any_depth_and_no_others()
    {
        var panel = new Panel();
        var packaged = panel.AddChild(new FrameworkImageLoader { Url = "ui://Shop/coin" });
        // The loader sits one panel deeper than the packaged image, so the release has to search
        // nested panels.
        panel.AddChild(new Panel()).AddChild(_loader).Url = Picture;
        Game.RunUntil(() => _loader.Sprite is not null);

        FrameworkImageLoader.ReleaseExternalIn(panel);

        Assert.Equal(("ui://Shop/coin", "", null), (packaged.Url, _loader.Url, _loader.Sprite));
        AssertUnloaded(Picture);
    }

    private static void WriteContent(TempFolder folder)
    {
        folder.Write($"Content/{Frame}", """{ "image": "@picture.png", "border": [1, 0, 1, 0] }""");
        folder.Write("Content/Assets/UI/Blank/Blank_ui.bytes", "");
        // All three packages name Common and Extra as dependencies, these two included, so the
        // dependencies form loops that loading must get through.
        foreach (var (name, image) in new[] { ("Shop", "coin"), ("Common", "frame"), ("Extra", "gem") })
        {
            folder.Write($"Content/Assets/UI/{name}/{name}_{image}.png", Png);
            folder.Write($"Content/Assets/UI/{name}/{name}_ui.bytes", $$"""
                { "id": "{{name}}", "name": "{{name}}", "dependencies": [{ "name": "Common" }, { "name": "Extra" }],
                  "items": [{ "kind": "image", "name": "{{image}}", "file": "{{image}}.png" }] }
                """);
        }
    }
}
