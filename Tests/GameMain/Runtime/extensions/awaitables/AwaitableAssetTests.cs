/*
 * Checks that awaited asset loads through the real resource component fail with the right error
 * and leak no reference. AssertUnloaded proves the latter by loading the asset once more,
 * unloading it once and expecting it to be destroyed.
 */
using Qel.Engine;
using Qel.Framework;

namespace GameMain.Tests;

public class AwaitableAssetTests : CacheFixture
{
    [Theory]
    [InlineData("", "Asset name is invalid.")]
    [InlineData("Assets/missing.png", "Can not load asset 'Assets/missing.png'.")]
    [InlineData(Note, "Load asset failure load type is Qel.Engine.TextAsset but asset type is Qel.Engine.Texture.")]
    public void A_load_that_brings_no_such_asset_fails_its_task_and_holds_nothing(string name, string message)
    {
        var load = AwaitableExtensions.LoadAssetAsync<Texture>(Resources, name);

        Assert.Equal(message, Assert.Throws<FrameworkException>(() => Game.Await(load)).Message);
        AssertUnloaded(Note);
    }

    [Fact]
    public void Several_loads_give_all_assets_in_order_or_the_first_error_in_that_order_and_hold_nothing()
    {
        // Picture loads, Note has the wrong type and the last name is invalid. Note's error must
        // win because it comes first in the list, whichever load fails first in time.
        var error = Assert.Throws<FrameworkException>(() => Game.Await(Resources.LoadAssetsAsync<Texture>([Picture, Note, ""])));
        Assert.StartsWith("Load asset failure", error.Message);
        // Picture did load, so its reference has to be given back when the whole group fails.
        AssertUnloaded(Picture);

        var assets = Game.Await(Resources.LoadAssetsAsync<Asset>([Note, Picture]));
        Assert.Equal(["note", "picture"], assets!.Select(asset => asset.Name));
        Assert.Null(Game.Await(Resources.LoadAssetsAsync<Asset>(null)));
    }
}
