/*
 * Checks how ChildObjectsCentering finds the middle of a model's children and shifts them so that
 * it falls on the model's origin. The constructor builds a model away from the world origin and
 * with scale 2, so that mixing up world and local units would change the results. CenterX reads
 * the centre in the model's local units, or null if there is none.
 */
using System.Numerics;
using Qel.Engine;
using Qel.Testing;

namespace GameMain.Tests;

public sealed class ChildObjectsCenteringTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SceneObject _model;
    private readonly ChildObjectsCentering _centering;

    public ChildObjectsCenteringTests()
    {
        _model = Square(null, x: 64);
        _model.Transform.LocalScale = new Vector3(2);
        _centering = _model.Add<ChildObjectsCentering>();
    }

    private float? CenterX => _centering.TryGetChildrenCenter(out var center) ? center.X : null;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Children_move_so_that_what_they_draw_is_centred_and_then_stay()
    {
        Assert.False(_centering.CenterChildrenAroundOrigin());
        var (left, right) = (Square(_model, x: 1), Square(_model, x: 4));
        var grandchild = Square(right, x: 1);

        // The children's squares reach from 0.5 to 5.5 in model units, centre 3, so left goes to 1
        // - 3 = -2 and right to 4 - 3 = 1. The grandchild moves with its parent and keeps its 1;
        // the model's own square is not counted.
        Assert.True(_centering.CenterChildrenAroundOrigin());
        Assert.False(_centering.CenterChildrenAroundOrigin());
        Assert.Equal([-2, 1, 1], new[] { left, right, grandchild }.Select(node => node.Transform.LocalPosition.X));
    }

    [Fact]
    public void Inactive_children_count_unless_told_otherwise_and_broken_ones_never()
    {
        Square(_model, x: 2);
        Square(_model, x: 6).Active = false;
        Square(_model, x: float.NaN);
        Assert.Equal(4, CenterX);

        _centering.includeInactive = false;
        Assert.Equal(2, CenterX);

        _model.Transform.LocalScale = Vector3.Zero;
        Assert.False(_centering.CenterChildrenAroundOrigin());
    }

    [Fact]
    public void A_marker_wins_over_what_is_drawn_and_its_box_over_its_position()
    {
        var drawn = Square(_model, x: 8);
        var marker = new SceneObject("CenterBounds", drawn, new Transform { LocalPosition = new Vector3(1, 0, 0) });
        Assert.Equal(9, CenterX);

        marker.Add(new BoxCollider2D { Center = new Vector2(1, 0) });
        Assert.Equal(10, CenterX);
        marker.Add(new BoxCollider { Center = new Vector3(2, 0, 0) });
        Assert.Equal(11, CenterX);

        // Its world position 0 is (0 - 64) / 2 = -32 in the model's units.
        _centering.centerBounds = new SceneObject("Elsewhere").Transform;
        Assert.Equal(-32, CenterX);
        // The model itself is not accepted as a marker; the result is the drawn square's 8 again.
        _centering.centerBounds = _model.Transform;
        Assert.Equal(8, CenterX);
    }

    private static SceneObject Square(SceneObject? parent, float x)
    {
        var node = new SceneObject("Square", parent, new Transform { LocalPosition = new Vector3(x, 0, 0) });
        node.Add(new SpriteRenderer { Sprite = new Sprite(new Texture(1, 1, new byte[4])) { PixelsPerUnit = 1 } });
        return node;
    }
}
