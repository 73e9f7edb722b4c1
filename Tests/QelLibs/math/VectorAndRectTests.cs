/*
 * Tests the vector and rectangle types, along with the two integer records for grids. Normalising
 * and dividing are compared with Exact over many operands, while the rest uses small figures that
 * can be followed by hand. Several cases fix behaviour that a reader might not expect, such as the
 * direction of a very short vector or the treatment of edges, so that callers can depend on it.
 */
using static QelLibs.Tests.Operands;

namespace QelLibs.Tests;

public class VectorAndRectTests
{
    [Fact]
    public void Normalising_and_dividing_go_through_the_reciprocal() => ForAll((x, y) =>
    {
        var vector = new fixV2(Raw(x), Raw(y));
        // The quotient must be taken before Normalize, which changes the vector in place.
        var divided = vector / Raw(y);
        vector.Normalize();

        Assert.Equal(Exact.Normalize(x, y), (vector.x.RawValue, vector.y.RawValue));
        // Division multiplies by the rounded reciprocal, so its last bits can differ from those of
        // a direct x / y.
        AssertRaw(Exact.Mul(x, Exact.Div(Exact.One, y)), divided.x);
    });

    [Fact]
    public void The_surprising_vector_results_stay()
    {
        // A vector this short has no direction of its own and becomes right, although it points
        // down.
        Assert.Equal(fixV2.right, Vector(0, -0.0009).normalized);
        // The magnitude is set, not just limited: a vector of length 1 grows to 5.
        Assert.Equal(Vector(5, 0), fixV2.ClampMagnitude(fixV2.right, 5));
        // 90 degrees would be raw 386547056640, so a right angle comes out one raw unit short.
        Assert.All([fixV2.up, fixV2.left], other => AssertRaw(386547056639, fixV2.Angle(fixV2.right, other)));
        Assert.Equal((true, false), (new fixV2(Raw(65535), Raw(-65535)).IsZero(), new fixV2(Raw(65536), 0).IsZero()));
    }

    [Fact]
    public void Vectors_measure_combine_and_print()
    {
        Assert.Equal(Fix(5), fixV2.Distance(Vector(1, 1), Vector(4, -3)));
        Assert.Equal(Fix(-5), Vector(1, 2) * Vector(3, -4));
        // Division by a vector goes component by component: 6 / 2 and 8 / -4.
        Assert.Equal(Vector(3, -2), Vector(6, 8) / Vector(2, -4));
        // The direction (0, -1) is multiplied by both factors, 2 and 3.
        Assert.Equal(Vector(0, -6), fixV2.ScaleNormalized(Vector(0, -4), 2, 3));
        Assert.Equal(45, fixV2.Angle(fixV2.up, Vector(7, 7)).AsDouble(), 0.001);
        Assert.Equal(("(1.5, -4.0)", -3), (Vector(1.5, -4).ToString(), Vector(1.5, -4).GetHashCode()));
    }

    [Fact]
    public void Equal_values_are_equal_as_objects_too()
    {
        (object Value, object Same, object Other)[] cases =
        [
            (Vector(1, -2), Vector(1, -2), Vector(-2, 1)),
            (Rect(1, 2, 3, 4), Rect(1, 2, 3, 4), Rect(1, 2, 4, 3)),
        ];

        // The unequal partner holds the same numbers in other places, so a comparison that ignores
        // their position would fail.
        Assert.All(cases, pair =>
        {
            Assert.True(pair.Value.Equals(pair.Same));
            Assert.False(pair.Value.Equals(pair.Other) || pair.Value.Equals(fix64.One) || pair.Value.Equals(null));
        });
    }

    [Fact]
    public void A_vector_is_zeroed_and_set_in_place()
    {
        var vector = Vector(3, -4);
        vector.MakeZero();
        Assert.Equal(fixV2.zero, vector);

        vector.Set(5, 6);
        Assert.Equal(Vector(5, 6), vector);
    }

    [Fact]
    public void Grid_records_keep_their_fields_apart()
    {
        var (cell, area) = (new Vector2Int(3, -4), new RectInt(1, 2, 30, 40));

        Assert.Equal((3, -4, 0, 0), (cell.x, cell.y, Vector2Int.zero.x, Vector2Int.zero.y));
        Assert.Equal((1, 2, 30, 40), (area.x, area.y, area.width, area.height));
    }

    /// <summary>
    /// A point on the left or lower edge is inside, but one at x = 4 or y = 2, the far edges, is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(-0.1, 1, false)]
    [InlineData(1, -0.1, false)]
    public void A_rectangle_contains_its_near_edges_only(double x, double y, bool contained) =>
        Assert.Equal(contained, Rect(0, 0, 4, 2).Contains(Vector(x, y)));

    [Fact]
    public void Touching_rectangles_overlap_in_a_line()
    {
        var square = Rect(0, 0, 2, 2);

        // Unlike Contains, Overlaps counts the far edges. The second rectangle shares no more than
        // the corner (0, 0) with the square.
        Assert.All([Rect(2, 1, 2, 2), Rect(-2, -2, 2, 2), Rect(1, 2, 1, 1)], other => Assert.True(square.Overlaps(other)));
        // Each of these lies one unit away on a different side, and without an overlap the
        // intersection is the default rectangle.
        Assert.All([Rect(3, 0, 1, 1), Rect(-2, 0, 1, 1), Rect(0, 3, 1, 1), Rect(0, -2, 1, 1)], other =>
            Assert.Equal((false, default), (square.Overlaps(other), fixRect.Intersect(square, other))));
        // The shared part is the line x = 2 from y = 1 to 2, hence width 0 and height 1.
        Assert.Equal(Rect(2, 1, 0, 1), fixRect.Intersect(square, Rect(2, 1, 2, 2)));
    }

    [Fact]
    public void A_negative_size_is_turned_round_only_on_request()
    {
        // With its negative size the first rectangle reaches from (5, 5) back to (3, 2), and the
        // second lies within that area.
        var (inverted, inside) = (Rect(5, 5, -2, -3), Rect(3.5, 3, 1, 1));

        Assert.Equal(Rect(3, 2, 2, 3), fixRect.OrderMinMax(inverted));
        Assert.False(inverted.Overlaps(inside, allowInverse: false));
        Assert.True(inverted.Overlaps(inside, allowInverse: true) && inside.Overlaps(inverted, allowInverse: true));
    }

    [Fact]
    public void Edges_resize_a_rectangle_and_positions_move_it()
    {
        var rect = Rect(1, 2, 10, 20);

        // Moving a near edge keeps the far one in place: the right edge stays at 11, so the width
        // becomes 11 - 4 = 7. Setting a far edge, as in the next line, keeps the position.
        Assert.Equal(Rect(4, 5, 7, 17), rect with { xMin = 4, yMin = 5 });
        Assert.Equal(Rect(1, 2, 3, 4), rect with { xMax = 4, yMax = 6 });
        Assert.Equal(Rect(4, 5, 10, 20), rect with { x = 4, y = 5 });
        // The size stays, so the corner moves to minus half of it.
        Assert.Equal(Rect(-5, -10, 10, 20), rect with { center = fixV2.zero });
        Assert.Equal(("xMin1; yMin2; width10; height20", 1 ^ 40 ^ 0 ^ 10), (rect.ToString(), rect.GetHashCode()));
    }
}
