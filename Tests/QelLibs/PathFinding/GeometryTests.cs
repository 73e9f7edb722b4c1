/*
 * Checks the geometry under the path planner: corners, outlines, blocked boxes and the saved text
 * form of a grid. Expected results are worked out from small grids, by picture, by text or by
 * plain counting, and compared with what Geometry and Countour2D return.
 */
using QelLibs;

namespace PathFinding.Tests;

public class GeometryTests
{
    // Rows are y. A '#' is blocked, a '-' is negative, and an 'o' is a free cell that must be a corner.
    [Theory]
    [InlineData("... ...")]
    [InlineData("o.o. .#.. o.o.")]
    [InlineData("#.. .o. ...")]
    [InlineData("#### #..# #..# ####")]
    [InlineData("o.o. .#.o o.#. .o.o")]
    [InlineData("o.o.. .#... .#..o .###. o...o")]
    [InlineData("-.o .#. o.o")]
    [InlineData("o.o .-. o.o")]
    public void Corners_are_the_free_cells_diagonally_outside_convex_turns_ordered_by_x_then_y(string picture)
    {
        var rows = picture.Split(' ');
        // The first index is the column, so the picture's rows become the second index.
        var grid = new int[rows[0].Length, rows.Length];
        var expected = new List<int[]>();
        // Walking x in the outer loop lists the expected corners by x and then y, and the
        // comparison below depends on that order.
        for (var x = 0; x < rows[0].Length; x++)
        {
            for (var y = 0; y < rows.Length; y++)
            {
                // A negative cell is no corner itself, but as the last picture shows, it causes
                // corners around it just as a blocked one does.
                grid[x, y] = rows[y][x] switch { '#' => 7, '-' => -1, _ => 0 };
                if (rows[y][x] == 'o')
                    expected.Add([x, y]);
            }
        }

        Assert.Equal(expected, Geometry.CreateGeometry(grid).corners);
    }

    /// <summary>
    /// Points lie on cell borders with the second array index first, so the 3 by 4 array spans 4,3.
    /// The hole runs against the outer ring, whichever direction is asked for.
    /// </summary>
    [Theory]
    [InlineData(true, "0,0 4,0 4,3 0,3 | 3,1 1,1 1,2 3,2")]
    [InlineData(false, "0,0 0,3 4,3 4,0 | 3,1 3,2 1,2 1,1")]
    public void A_ring_has_two_opposed_outlines_that_last_until_the_next_update(bool clockwise, string expected)
    {
        var polygons = Countour2D.GetContours(new[,] { { 1, 1, 1, 1 }, { 1, 0, 0, 1 }, { 1, 1, 1, 1 } }, clockwise);

        var outlines = polygons.Select(polygon => string.Join(' ', polygon.Points.Select(point => $"{point[0]},{point[1]}")));
        Assert.Equal(expected, string.Join(" | ", outlines));
        // The update empties the returned list. The outlines are a lazy query, so they have to be
        // joined into text before this call.
        QelAllocator.Update(0);
        Assert.Empty(polygons);
    }

    [Fact]
    public void A_box_anywhere_is_blocked_by_the_positive_cells_inside_it_and_by_nothing_else()
    {
        var grid = new[,] { { 0, 0, 0, 2 }, { -5, 0, 0, 0 }, { 1, 0, 0, 0 } };
        // The -5 is missing here because only positive cells block a box or add to the count.
        Point[] blocked = [new(0, 3), new(2, 0)];
        var geometry = Geometry.CreateGeometry(grid);
        // The coordinates reach past the grid and to the limits of int, where an unclamped index
        // or an overflow would show.
        int[] coordinates = [int.MinValue, -1, 0, 1, 2, 3, 4, int.MaxValue];
        var cells = coordinates.SelectMany(x => coordinates.Select(y => new Point(x, y))).ToList();

        foreach (var a in cells)
        {
            Assert.Equal(blocked.Count(cell => cell.x <= a.x && cell.y <= a.y), geometry.integrate(a.x, a.y));
            foreach (var b in cells)
            {
                var expected = blocked.Any(cell => Between(cell.x, a.x, b.x) && Between(cell.y, a.y, b.y));
                Assert.Equal(expected, geometry.StabBox(a.x, a.y, b.x, b.y));
            }
        }

        // The two ends may come in either order, as a box may be given by any two opposite
        // corners.
        static bool Between(int value, int a, int b) => value >= Math.Min(a, b) && value <= Math.Max(a, b);
    }

    [Fact]
    public void A_saved_matrix_replaces_the_file_with_a_line_for_each_first_index()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The earlier text is longer than the matrix, so a write that did not cut the file
            // short would leave a tail.
            File.WriteAllText(file, "an earlier and longer text");
            Geometry.saveMatrix(new[,] { { 1, -2, 3 }, { 40, 5, 6 } }, file);
            Assert.Equal("1 -2 3\n40 5 6\n"u8, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
