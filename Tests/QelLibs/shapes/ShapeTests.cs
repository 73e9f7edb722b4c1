/*
 * Checks the hit tests, cloning, scaling and pooling of the circle, rectangle and sector shapes.
 * Make builds a shape from a kind name through the static QelAllocator and places it at _origin,
 * and the theories then try points and rectangles relative to that place. Hit tests run on the
 * shape and on its clone, so a field that Clone forgets shows up as a different answer. The edge
 * cases matter most, because points and rectangles treat a shape's border differently.
 */
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class ShapeTests
{
    // Every shape stands here, and the cases are given relative to it.
    private static readonly fixV2 _origin = Vector(10, -20);

    /// <summary>
    /// The allocator is static, so each test hands it an empty registry and does not depend on
    /// pools filled by others.
    /// </summary>
    public ShapeTests() => QelAllocator.Init([]);

    /// <summary>
    /// The edge of a circle or box does not count as a hit, but the arc of a sector does. The
    /// sector's range of 45 degrees applies to each side: (7, -6.9) lies at about -44.6 degrees and
    /// hits, while (7, 7.1) lies at about 45.4 and misses.
    /// </summary>
    [Theory]
    [InlineData("circle", 1.9, 0, true)]
    [InlineData("circle", 2, 0, false)]
    [InlineData("box", -1.9, 0.9, true)]
    [InlineData("box", 2, 0, false)]
    [InlineData("box", -2, 0, false)]
    [InlineData("box", 0, 1, false)]
    [InlineData("box", 0, -1, false)]
    [InlineData("beam", 0, -2, true)] // Points are tested against the centred box, even of a beam.
    [InlineData("beam", 0, 4, false)]
    [InlineData("sector", 7, -6.9, true)]
    [InlineData("sector", 7, 7.1, false)]
    [InlineData("sector", 10, 0, true)]
    [InlineData("sector", 10.1, 0, false)]
    [InlineData("sector", 0, 0, true)]
    [InlineData("turned sector", 1, 7, true)]
    [InlineData("turned sector", 7, 1, false)]
    [InlineData("turned sector", 0, 0, false)] // The apex counts as lying along +x.
    public void Points_hit_a_shape_and_its_clone_alike(string kind, double x, double y, bool hit) =>
        Assert.All([Make(kind), Make(kind).Clone()!], shape => Assert.Equal(hit, shape.TestInShape(_origin + Vector(x, y))));

    /// <summary>
    /// Unlike a point, a rectangle that only touches the edge hits. For rectangles a beam starts at
    /// its location and runs 5 along its direction, 1 to each side, so one that begins at 5.1 or
    /// ends at -0.1 misses. For the circle the true distance counts: the corner (1.5, 1.5) is about
    /// 2.12 away.
    /// </summary>
    [Theory]
    [InlineData("circle", 2, -1, 1, 2, true)]
    [InlineData("circle", -9, -9, 20, 20, true)]
    [InlineData("circle", 1.5, 1.5, 1, 1, false)]
    [InlineData("circle", -1, -3.1, 2, 1, false)]
    [InlineData("box", 2, 1, 1, 1, true)]
    [InlineData("box", -3, -2, 1, 1, true)]
    [InlineData("box", 2.5, 0, 1, 1, false)]
    [InlineData("beam", 1, 5, 1, 1, true)]
    [InlineData("beam", -2, -1, 1, 1, true)]
    [InlineData("beam", -9, -9, 20, 20, true)]
    [InlineData("beam", 1.1, 2, 1, 1, false)]
    [InlineData("beam", -2.1, 2, 1, 1, false)]
    [InlineData("beam", 0, 5.1, 1, 1, false)]
    [InlineData("beam", 0, -1.1, 1, 1, false)]
    [InlineData("slanted beam", -2, -1.5, 4, 0.8, true)] // A miss by 0.1 that only the rectangle's own axis would show.
    [InlineData("sector", 10, -1, 2, 2, true)]
    [InlineData("sector", 10, -0.5, 2, 1, false)] // Reach is the geometric mean of 11 and 10.5.
    [InlineData("sector", -3, -1, 5, 2, false)] // It covers the apex, but only its centre counts.
    public void Rectangles_hit_a_shape_and_its_clone_alike(string kind, double x, double y, double width, double height, bool hit)
    {
        // The position is the corner with the lowest coordinates, not the centre.
        var rect = Rect(0, 0, width, height) with { position = _origin + Vector(x, y) };
        Assert.All([Make(kind), Make(kind).Clone()!], shape => Assert.Equal(hit, shape.TestInShape(rect)));
    }

    /// <summary>
    /// Reach is four times the original extent: a radius of 2 becomes 8, half of the width 4
    /// becomes 8, and 10 becomes 40.
    /// </summary>
    [Theory]
    [InlineData("circle", 8)]
    [InlineData("box", 8)]
    [InlineData("sector", 40)]
    public void Scales_compound_and_a_clone_takes_the_size_but_not_the_scale(string kind, double reach)
    {
        var shape = Make(kind);
        shape.SetScale(2);
        shape.SetScale(2);
        var clone = shape.Clone()!;

        // GetScale returns the last factor, 2, and not the product 4. The clone starts at 1 with
        // the enlarged size, so scaling it again begins from there.
        Assert.Equal((fix64.Two, fix64.One), (shape.GetScale(), clone.GetScale()));
        // The offset of 3 also tests the height of the box, whose half grows from 1 to 4; after a
        // single scaling it would be 2 and the point would miss.
        Assert.True(clone.TestInShape(_origin + Vector(reach - 1, 3)));
        Assert.False(clone.TestInShape(_origin + Vector(reach + 0.1, 0)));
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("beam")]
    [InlineData("sector")]
    public void A_clone_keeps_the_placement_and_the_direction(string kind)
    {
        var shape = Make(kind);
        // A direction that Make does not set, so a clone that fell back to a default would be
        // noticed.
        shape.direction = Vector(0.6, -0.8);

        var clone = shape.Clone()!;

        Assert.Equal(
            (shape.GetLocation(), shape.direction, shape.isSelfOrigin),
            (clone.GetLocation(), clone.direction, clone.isSelfOrigin));
    }

    [Theory]
    [InlineData("base", "BaseShape,type:QelLibs.BaseShape")]
    [InlineData("circle", "BaseShape,type:QelLibs.ShapeCircle")]
    [InlineData("sector", "BaseShape,type:QelLibs.ShapeSector")]
    [InlineData("box", "ShapeRectangle::pos:(10.0, -20.0),dir:(1.0, 0.0),width:4,height:2")]
    [InlineData("beam", "ShapeRectangle::pos:(10.0, -20.0),dir:(0.0, 1.0),width:2,height:5")]
    public void A_shape_names_its_type_and_a_rectangle_its_placement_and_size(string kind, string text) =>
        Assert.Equal(text, (kind == "base" ? new BaseShape() : Make(kind)).ToString());

    [Fact]
    public void Collision_data_with_a_code_gets_boxes_one_wide_and_two_high_standing_on_the_position()
    {
        var (blank, coded) = (new CollisionData(), new CollisionData("hero"));

        Assert.Equal(
            ((string?)null, fixV2.zero, fixV2.zero, fixV2.zero, fixV2.zero),
            (blank.code, blank.collisionOffset, blank.collisionSize, blank.viewOffset, blank.viewSize));
        // An offset of 1 is half the height of 2, which puts the lower edge of the box on the
        // position.
        Assert.Equal(
            ("hero", Vector(0, 1), Vector(1, 2), Vector(0, 1), Vector(1, 2)),
            (coded.code, coded.collisionOffset, coded.collisionSize, coded.viewOffset, coded.viewSize));
    }

    [Fact]
    public void Recycled_shapes_come_back_blank_and_without_a_direction()
    {
        BaseShape[] used = [Make("circle"), Make("beam"), Make("turned sector")];
        foreach (var shape in used)
        {
            shape.SetScale(2);
            QelAllocator.Release(shape);
        }

        var circle = QelAllocator.Alloc<ShapeCircle>();
        var box = QelAllocator.Alloc<ShapeRectangle>();
        var sector = QelAllocator.Alloc<ShapeSector>();

        // The allocator must return the very objects released above; new ones would be blank
        // anyway and prove nothing about the reset.
        Assert.Equal(used, [circle, box, sector]);
        Assert.All(used, shape => Assert.Equal(
            (fixV2.zero, fixV2.zero, false, fix64.One),
            (shape.direction, shape.GetLocation(), shape.isSelfOrigin, shape.GetScale())));
        Assert.All(
            [circle.Radius, box.width, box.height, box.angle, sector.Radius, sector.angleRange, sector.startAngleRange],
            value => Assert.Equal(fix64.Zero, value));

        sector.direction = fixV2.right;
        // With a range of zero, a point about 6 degrees off the direction is outside. An angle
        // limit left over from the 45 degrees would let it in.
        Assert.True(sector.IsOutsideAngle(Vector(9, 1)));
    }

    [Fact]
    public void Copying_into_another_kind_fails_before_it_changes_anything()
    {
        var target = new ShapeSector();

        // The circle stands at (10, -20), so a location copied before the failing cast would show
        // in the target, which is the argument here.
        Assert.Throws<InvalidCastException>(() => Make("circle").CopyFrom(target));
        Assert.Equal(fixV2.zero, target.GetLocation());
    }

    [Fact]
    public void A_shape_that_cannot_clone_itself_says_so()
    {
        using var log = new RecordingLog();

        Assert.Null(new BaseShape().Clone());
        Assert.Equal([("Error", "子类没有实现CloneQelLibs.BaseShape")], log.Lines);
    }

    /// <summary>
    /// Builds a shape at _origin by its kind name. An unknown name does not fail: it gives a sector
    /// turned by 90 degrees, so a typo in a test case can go unnoticed.
    /// </summary>
    private static BaseShape Make(string kind)
    {
        BaseShape shape = kind switch
        {
            "circle" => ShapeCircle.Create(2),
            "box" => ShapeRectangle.Create(4, 2),
            "beam" or "slanted beam" => ShapeRectangle.Create(2, 5),
            _ => QelAllocator.Alloc<ShapeSector>(),
        };
        shape.SetLocation(_origin);

        // Pooled sectors come back blank, so their size and angles are set here. Both beams become
        // self-origin rectangles with an angle of 90 and differ only in direction, whereas the box
        // stays as Create made it.
        if (shape is ShapeSector sector)
            (sector.Radius, sector.angleRange, sector.startAngleRange) = (10, 45, kind == "sector" ? 0 : 90);
        else if (shape is ShapeRectangle beam && kind != "box")
            (beam.isSelfOrigin, beam.angle, beam.direction) = (true, 90, kind == "beam" ? fixV2.up : Vector(0.6, 0.8));

        return shape;
    }
}
