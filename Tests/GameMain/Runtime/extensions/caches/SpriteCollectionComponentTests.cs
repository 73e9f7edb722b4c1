/*
 * Tests the component that loads sprite collections, hands sprites to display targets and shares
 * each collection through an object pool. Most tests run once through SetSprite and once through
 * SetSpriteAsync, which must behave alike. A target's Turn tells whether and in what order it was
 * served, UserCounts shows who still uses a pooled collection, and AssertUnloaded reveals a
 * reference that was not given back.
 */
using Qel.Engine;

namespace GameMain.Tests;

public class SpriteCollectionComponentTests : CacheFixture
{
    private readonly SpriteCollectionComponent _sprites;

    public SpriteCollectionComponentTests()
    {
        // The step after adding lets the component start before a test uses it.
        _sprites = Root.Add<SpriteCollectionComponent>();
        Game.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_load_serves_all_who_wait_in_order_and_is_given_back_after_the_last_is_done(bool awaited)
    {
        // Icons contains only the sprite coin, so the second target waits for a name the
        // collection doesn't have.
        Target[] targets = [new(Icons), new(Icons, "unknown"), new(Icons), new(Icons)];
        foreach (var target in targets[..3])
            Set(target, awaited);
        Game.RunUntil(() => targets[0].Turn > 0);
        // The collection is loaded by now, so the fourth target is served within the call; no step
        // follows before the check.
        Set(targets[3], awaited);

        // Turn comes from a static counter that runs on across tests, so only the differences mean
        // anything.
        Assert.Equal([0, 1, 2, 3], targets.Select(target => target.Turn - targets[0].Turn));
        // The target with the unknown name is served too, with a null sprite, and it counts as a
        // user, hence 4 users of one pooled collection.
        Assert.Equal([true, false, true, true], targets.Select(target => target.Shown is not null));
        Assert.Equal([4], UserCounts<SpriteCollectionItemObject>());

        Array.ForEach(targets, target => target.IsDone = true);
        // Finished targets are not cleared at once: after 29 steps of 1 they are untouched, and
        // the 30th clears them. The collection itself outlives them and is gone after 90 more.
        Game.Step(29, 1);
        Assert.False(targets[0].IsCleared);
        Game.Step(1, 1);
        Assert.All(targets, target => Assert.True(target.IsCleared));
        Game.Step(90, 1);
        Assert.True(targets[0].Shown!.IsDestroyed);

        var late = new Target(Icons);
        Set(late, awaited);
        Game.RunUntil(() => late.Turn > 0);
        // A count of 1 shows that a new pooled item was made after the old one ended, with no
        // users carried over.
        Assert.Equal([1], UserCounts<SpriteCollectionItemObject>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_load_frees_its_path_and_forgets_those_who_waited(bool awaited)
    {
        var file = Game.Folder.PathOf($"Content/{Icons}");
        // Moving the file away makes the load fail; moving it back later lets the same path
        // succeed.
        File.Move(file, file + ".away");
        Target early = new(Icons), late = new(Icons);
        Set(early, awaited);
        Game.RunUntil(() => Game.Errors.Any(error => error.StartsWith($"Can not load sprite collection '{Icons}'")));

        File.Move(file + ".away", file);
        Set(late, awaited);
        // This would never end if the failed path were still marked as loading, since the late
        // target would wait for a load that is over.
        Game.RunUntil(() => late.Turn > 0);

        // The second load served only the late target. The early one was dropped with the failure
        // and isn't served by a later success.
        Assert.Equal(0, early.Turn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collection_that_arrives_after_the_shut_down_is_given_back_and_serves_nobody(bool awaited)
    {
        Target[] targets = [new(Icons), new(Icons)];
        Array.ForEach(targets, target => Set(target, awaited));
        // The component goes while the load is still under way, so the collection arrives with
        // nobody left to take it.
        _sprites.Destroy();
        Game.RunUntil(() => ResourceLoadBusyGate.CanStartUnload);
        Game.Step();

        Assert.All(targets, target => Assert.Equal(0, target.Turn));
        Assert.Empty(UserCounts<SpriteCollectionItemObject>());
        AssertUnloaded(Icons);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_load_that_ends_without_an_asset_after_the_shut_down_gives_its_reference_back()
    {
        // Takes the reference that the reported load is said to hold. The cache has to release
        // exactly this one, or AssertUnloaded finds the asset still alive.
        Game.Await(Resources.LoadAssetAsync<Asset>(Icons));
        _sprites.Destroy();
        Game.Step();

        SucceedWithoutAsset(_sprites, Icons);
        AssertUnloaded(Icons);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void An_asset_that_is_no_collection_is_logged_and_given_back()
    {
        _sprites.SetSprite(new Target(Note));
        Game.RunUntil(() => Game.Errors.Length > 0);

        Assert.Empty(UserCounts<SpriteCollectionItemObject>());
        AssertUnloaded(Note);
    }

    /// <summary>
    /// Neither way waits for the load, so callers step the game until Turn or the error list shows
    /// the outcome.
    /// </summary>
    private void Set(Target target, bool awaited)
    {
        if (awaited)
            _sprites.SetSpriteAsync(target);
        else
            _sprites.SetSprite(target);
    }
}
