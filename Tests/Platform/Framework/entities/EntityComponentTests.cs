/*
 * Shows entities from templates and checks the events, the objects and the assets that remain. A
 * show is only a request: the template loads over the next steps, and then either EntityShown or
 * EntityShowFailed is raised. The fixture's lists collect these events, while Hero writes its own
 * calls to a list passed as user data.
 */
namespace Qel.Framework.Tests;

public class EntityComponentTests : FrameworkFixture
{
    private readonly EntityComponent _entities;
    private readonly List<EntityShown> _shown;
    private readonly List<EntityShowFailed> _failed;

    public EntityComponentTests()
    {
        (_entities, _shown, _failed) = (Root.Add<EntityComponent>(), Heard<EntityShown>(), Heard<EntityShowFailed>());
        Assets.Add("hero.template", """{ "name": "Hero" }""");
    }

    [Fact]
    public void Entities_are_shown_by_priority_in_their_group_and_leave_nothing_when_hidden_or_destroyed()
    {
        List<string> steps = [];
        _entities.ShowEntity(1, typeof(Hero), "hero.template", "Heroes", priority: 0, steps);
        // Asked for second but with the higher priority, so entity 2 is shown first.
        _entities.ShowEntity(2, typeof(Hero), "hero.template", "Heroes", priority: 9, steps);
        Game.Step(2);
        var group = _shown[0].Entity.Object.Parent!;
        Assert.Equal(("Heroes", 2), (group.Name, group.Children.Count));

        _entities.HideEntity(1);
        // Destroying the object directly must clean up as HideEntity does: OnHide runs, the id is
        // freed and the template is given back.
        _entities.GetEntity(2)!.Object.Destroy();

        Assert.Equal(["show 2", "show 1", "hide 1", "hide 2"], steps);
        Assert.Null(_entities.GetEntity(2));
        Assert.Empty(group.Children);
        Assert.Empty(Assets.Held);
    }

    /// <summary>
    /// The failures strike at different points: loading the asset, checking the logic type, running
    /// OnShow, and hiding while the load is still under way.
    /// </summary>
    [Theory]
    [InlineData(typeof(Hero), "missing.template", false, "No asset")]
    [InlineData(typeof(object), "hero.template", false, "no entity logic")]
    [InlineData(typeof(Broken), "hero.template", false, "bad logic")]
    [InlineData(typeof(Hero), "hero.template", true, "hidden while")]
    public void A_failed_show_is_told_once_and_leaves_nothing(Type logic, string assetName, bool hideEarly, string error)
    {
        _entities.ShowEntity(1, logic, assetName, "Heroes");
        // One step leaves the load unfinished, so the hide below comes in between.
        Game.Step();
        if (hideEarly)
            _entities.HideEntity(1);
        Game.Step(2);

        Assert.Contains(error, Assert.Single(_failed).ErrorMessage);
        Assert.Empty(_shown);
        Assert.Empty(Root.FindInTree<Entity>());
        Assert.Empty(Assets.Held);
    }

    [Fact]
    public void An_id_stands_for_one_entity_at_a_time()
    {
        _entities.ShowEntity(1, typeof(Hero), "hero.template", "Heroes");
        _entities.ShowEntity(1, typeof(Hero), "hero.template", "Heroes");
        // An id that is being loaded cannot be asked for with another template; this raises at
        // once and sends no event.
        Assert.Throws<FrameworkException>(() => _entities.ShowEntity(1, typeof(Hero), "other.template", "Heroes"));
        Game.Step(2);
        _entities.ShowEntity(1, typeof(Hero), "hero.template", "Heroes");
        Game.Step(2);

        // The two repeats with the same template, one during the load and one after it, bring a
        // single failure between them and leave the first entity in place.
        Assert.Same(Assert.Single(_shown).Entity, _entities.GetEntity(1));
        Assert.Single(_failed);
        Assert.Single(Assets.Held);
    }

    private sealed class Hero : EntityLogic
    {
        private List<string>? _steps;

        /// <summary>
        /// Keeps the list for OnHide. Without a list as user data the field stays null and nothing
        /// is recorded.
        /// </summary>
        protected override void OnShow(object? userData) => (_steps = userData as List<string>)?.Add($"show {Entity.Id}");

        protected override void OnHide() => _steps?.Add($"hide {Entity.Id}");
    }

    private sealed class Broken : EntityLogic
    {
        protected override void OnShow(object? userData) => throw new InvalidOperationException("bad logic");
    }
}
