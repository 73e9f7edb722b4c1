/*
 * Checks how root objects come and go with scenes, how a parent's transform carries down to points
 * and bounds, and where the camera draws. A scene built by Load holds one object named after it,
 * so RootNames shows which scenes and loose objects are left.
 */
using System.Numerics;

namespace Qel.Engine.Tests;

public class SceneTests : EngineFixture
{
    private static string RootNames => string.Join(' ', Scene.Roots.Select(root => root.Name));

    [Fact]
    public void A_single_load_replaces_everything_but_what_is_kept_and_an_added_scene_goes_alone()
    {
        _ = new SceneObject("old");
        new SceneObject("kept").KeepAcrossScenes();
        var town = Load("town", SceneLoadMode.Single);
        var shop = Load("shop", SceneLoadMode.Additive);
        // The walker outlives shop below, so it belongs to town: an additive load does not make
        // its scene the present one.
        _ = new SceneObject("walker");
        Assert.Equal("kept town shop walker", RootNames);

        shop.Unload();
        Assert.Equal("kept town walker", RootNames);

        Load("inn", SceneLoadMode.Additive);
        Load("field", SceneLoadMode.Single);
        Assert.Equal(("kept field", false), (RootNames, town.IsLoaded));
    }

    [Fact]
    public void An_object_that_leaves_a_kept_one_belongs_to_the_present_scene()
    {
        var pool = new SceneObject("pool");
        pool.KeepAcrossScenes();
        var unit = new SceneObject("unit", pool);
        Load("town", SceneLoadMode.Single);

        // Without its kept parent the unit falls to town, so the next single load removes it.
        unit.SetParent(null);
        Load("field", SceneLoadMode.Single);
        Assert.Equal("pool field", RootNames);
    }

    [Fact]
    public void Points_and_bounds_follow_the_parents_scale_turn_and_position()
    {
        var arm = new SceneObject("arm", null, new() { LocalPosition = new(10, 0, 0), LocalScale = new(2), AngleDegrees = 90 });
        var hand = new SceneObject("hand", arm, new() { LocalPosition = new(3, 0, 0) });
        var box = hand.Add(new BoxCollider { Size = new Vector3(4, 2, 1) }).WorldBounds;
        // The hand sits at (10, 0, 0) plus 3 * 2 turned to +Y, so at (10, 6, 0). Half the box, (2,
        // 1, 0.5), doubles to (4, 2, 1), and the turn swaps its X and Y to (2, 4, 1).
        Assert.Equal((new Vector3(8, 2, -1), new Vector3(12, 10, 1)), (Vector3.Round(box.Min), Vector3.Round(box.Max)));
        Assert.Equal(new Vector3(1, 0, 0), Vector3.Round(hand.Transform.ToLocal(new Vector3(10, 8, 0))));

        // The hand is already a child of the arm, so this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => arm.SetParent(hand));
        hand.SetParent(null, keepWorldPosition: true);
        Assert.Equal(new Vector3(10, 6, 0), Vector3.Round(hand.Transform.LocalPosition));
    }

    [Fact]
    public void The_camera_draws_the_world_behind_every_canvas()
    {
        NewBox("ui", NewCanvas(), new Rect(0, 0, 5, 5));
        var sprite = new Sprite(new Texture(2, 1, new byte[8])) { PixelsPerUnit = 1 };
        new SceneObject("unit", null, new() { LocalPosition = new(3, 1, 0) }).Add(new SpriteRenderer { Sprite = sprite });
        new SceneObject("camera", null, new() { LocalPosition = new(2, 0, 0) }).Add(new Camera { HeightUnits = 9.6f });
        Game.Step();
        // At 100 pixels a unit the 2 by 1 sprite covers 200 by 100. Its centre is one unit right
        // of and above the camera, at (270 + 100, 480 + 100), and its corner half a size before
        // that.
        Assert.Equal([new(270, 530, 200, 100), new(0, 0, 5, 5)], Screen.Images.Select(image => image.Place));
    }

    private static Scene Load(string name, SceneLoadMode mode) =>
        Scene.Load(Read<SceneAsset>("a.scene", $$"""{ "objects": [{ "name": "{{name}}" }] }"""), mode);
}
