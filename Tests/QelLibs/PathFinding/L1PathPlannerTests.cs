/*
 * Checks the planner's lengths against breadth-first search and values worked out by hand, its
 * points against the grid, and its choice between equal paths against fixed digests. Search
 * returns the length and appends the points, target first, to the caller's list; without a path it
 * returns double.MaxValue and appends nothing. One planner answers many queries in a row, so state
 * left over from one query would show in a later one. MakeGrid supplies the seeded grids, while
 * Steps and Walk measure what comes back.
 */
using System.Text;
using QelLibs;

namespace PathFinding.Tests;

public class L1PathPlannerTests
{
    private const double NoPath = double.MaxValue;

    /// <summary>
    /// Both ends of the int range, where the difference of two coordinates overflows an int, and a
    /// few values near a small grid. Taken as x and y they make 49 cells, and so 2401 pairs.
    /// </summary>
    private static readonly int[] _extremes = [int.MinValue, int.MinValue + 1, -1, 0, 5, int.MaxValue - 1, int.MaxValue];

    [Theory]
    [InlineData(2, 2, 8, 2, 18, "(8,2) (6,2) (6,8) (4,8) (2,8) (2,2)")]
    [InlineData(2, 2, 2, 9, 7, "(2,9) (2,2)")]
    [InlineData(0, 0, 4, 3, 7, "(4,3) (0,0)")]
    [InlineData(2, 2, 2, 2, 0, "(2,2)")]
    [InlineData(5, 3, 5, 3, NoPath, "")]
    [InlineData(5, 3, 8, 2, NoPath, "")]
    [InlineData(8, 2, 5, 3, NoPath, "")]
    public void A_path_is_appended_target_first(int startX, int startY, int targetX, int targetY, double length, string points)
    {
        // The wall at x = 5 leaves only rows 8 and 9 open, so (2,2) to (8,2) goes by way of y = 8
        // and takes 6 + 2 + 2 + 6 + 2 = 18 steps.
        var planner = L1PathPlanner.CreatePlanner(Grids.Create(10, 10, (x, y) => x == 5 && y <= 7));
        // A point that is already in the list shows that Search appends to it and does not clear
        // it.
        List<Point> path = [Point.Create(-1, -1)];

        Assert.Equal(length, planner.Search(new(startX, startY), new(targetX, targetY), path));
        Assert.Equal($"(-1,-1) {points}".TrimEnd(), string.Join(' ', path));
    }

    [Theory]
    [InlineData("sparse noise")]
    [InlineData("dense noise")]
    [InlineData("diagonals")]
    [InlineData("rooms")]
    [InlineData("blocks")]
    [InlineData("maze")]
    public void Paths_are_as_short_as_breadth_first_search_finds_and_cross_free_cells_only(string kind)
    {
        var random = new Random(1);
        var path = new List<Point>();
        foreach (var size in (int[])[1, 2, 3, 5, 8, 12, 16, 24, 32, 48, 64, 96, 160])
        {
            // The width runs from size to 2 * size - 1 and often differs from the height, so a
            // mix-up of x and y would show.
            var grid = MakeGrid(kind, random, size + random.Next(size), size);
            var planner = L1PathPlanner.CreatePlanner(grid);
            for (var i = 0; i < 20; i++)
            {
                var start = Grids.AnyCell(random, grid);
                // One breadth-first pass gives the distances to all 50 targets that are drawn for
                // this start.
                var distances = Grids.DistancesFrom(start, grid);
                for (var j = 0; j < 50; j++)
                {
                    var target = Grids.AnyCell(random, grid);
                    var steps = distances[target.x, target.y];
                    path.Clear();

                    Assert.Equal(steps == Grids.Unreachable ? NoPath : steps, planner.Search(start, target, path));
                    if (steps == Grids.Unreachable)
                        Assert.Empty(path);
                    else
                        Assert.Equal((target, start, steps), (path[0], path[^1], Walk(path, grid)));
                }
            }
        }
    }

    // Peers of different builds must choose alike between equally short paths: a change here breaks battles between them.
    [Theory]
    [InlineData("sparse noise", "b51e2623d470333109fe5ba52d810bd0")]
    [InlineData("dense noise", "7554cdd69b42fa9d27694ce8d2ab5797")]
    [InlineData("rooms", "65ec2e21ee87e1c79ea467cb5dfc5133")]
    [InlineData("blocks", "0a9cf689ce0a7d33b638f1a358c2f69c")]
    public void The_graph_and_the_choice_between_equal_paths_never_change(string kind, string digest)
    {
        var random = new Random(2);
        var grid = MakeGrid(kind, random, 128, 192);
        var planner = L1PathPlanner.CreatePlanner(grid);
        // Not cleared between queries: the digest covers the points of all 2000 answers, one after
        // another.
        var path = new List<Point>();
        for (var i = 0; i < 2000; i++)
            planner.Search(Grids.AnyCell(random, grid), Grids.AnyCell(random, grid), path);

        var text = new StringBuilder().AppendJoin(' ', path);
        // Vertices and edges are written in their stored order, so a graph with the same content
        // in another order fails as well.
        foreach (var vertex in planner.Graph.Verts)
            text.Append((vertex.X, vertex.Y, vertex.Component)).AppendJoin(' ', vertex.Edges.Select(edge => (edge.X, edge.Y)));
        Assert.Equal(digest, HashUtils.GetMd5(text.ToString()));
    }

    // The vertex is a component of its own: landmarks and answers stay, but the graph is copied anew, every entry moved on by
    // one, since the copy begins at (0, 0).
    [Fact]
    public void A_vertex_added_to_a_planners_graph_leaves_its_answers_as_they_were()
    {
        var random = new Random(4);
        var grid = MakeGrid("rooms", random, 96, 64);
        var planner = L1PathPlanner.CreatePlanner(grid);
        // ToList draws the cells once. A lazy sequence would draw new ones for the second round,
        // and the answers could not be compared.
        var queries = Enumerable.Range(0, 300).Select(_ => (Grids.AnyCell(random, grid), Grids.AnyCell(random, grid))).ToList();
        var before = Answers();

        planner.Graph.AddVertex(0, 0);

        Assert.Equal(before, Answers());

        List<string> Answers() => queries.ConvertAll(query =>
        {
            var path = new List<Point>();
            // The parts of the string are evaluated left to right, so Search has filled the path
            // before it is joined.
            return $"{planner.Search(query.Item1, query.Item2, path)} {string.Join(' ', path)}";
        });
    }

    [Theory]
    [InlineData(63, true)]
    [InlineData(64, false)]
    public void Corners_are_split_from_the_cutoff_on(int count, bool leaf)
    {
        // An empty grid one cell high with a corner on every cell: 63 corners stay together in one
        // leaf, 64 are divided.
        var context = new PlannerBuildContext(Geometry.CreateGeometry(new int[count, 1]), new Graph());

        Assert.Equal(leaf, context.MakeTree([.. Enumerable.Range(0, count).Select(x => new[] { x, 0 })])!.Leaf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(4, 4)]
    public void Without_obstacles_any_two_cells_are_joined_directly(int width, int height)
    {
        // A grid may have no cells at all, and cells outside a grid count as free.
        var planner = L1PathPlanner.CreatePlanner(new int[width, height]);
        foreach (var (start, target) in ExtremePairs())
        {
            var path = new List<Point>();

            Assert.Equal(Steps(start, target), planner.Search(start, target, path));
            // A path of a single leg may be diagonal and gets no corner point. Distinct leaves one
            // point where start and target are the same cell.
            Assert.Equal(new[] { target, start }.Distinct(), path);
        }
    }

    [Fact]
    public void Cells_however_far_outside_enter_the_grid_at_its_nearest_cell()
    {
        const int Last = 39;
        var random = new Random(3);
        // The outermost ring stays free, so a cell that is moved to the nearest edge lands on a
        // free one. Of the extreme cells only (5,5) lies inside the ring, which is why it is
        // cleared separately.
        var grid = Grids.Create(Last + 1, Last + 1, (x, y) => x % Last != 0 && y % Last != 0 && random.Next(8) == 0);
        grid[5, 5] = 0;
        var planner = L1PathPlanner.CreatePlanner(grid);

        foreach (var (start, target) in ExtremePairs())
        {
            var (entry, exit) = (Nearest(start), Nearest(target));
            // Obstacles cost only what they add between entry and exit. From (-1,0) to (5,5) is 11
            // steps; if the grid forced 12 steps from (0,0) to (5,5) where 10 would do without
            // obstacles, the answer would be 13.
            var detour = Grids.DistancesFrom(entry, grid)[exit.x, exit.y] - Steps(entry, exit);

            Assert.Equal(Steps(start, target) + detour, planner.Search(start, target, []));
        }

        static Point Nearest(Point cell) => new(Math.Clamp(cell.x, 0, Last), Math.Clamp(cell.y, 0, Last));
    }

    [Fact]
    public void A_missing_grid_or_list_is_an_argument_error()
    {
        var planner = L1PathPlanner.CreatePlanner(new[,] { { 1 } });

        // The strings are the names of the parameters, so renaming one of those breaks this test.
        Assert.Throws<ArgumentNullException>("grid", () => L1PathPlanner.CreatePlanner(null!));
        Assert.Throws<ArgumentNullException>("outPath", () => planner.Search(default, default, null!));
        Assert.Throws<ArgumentNullException>("buckets", () => L1PathPlanner.FindFirstBucketIndex(null!, 0));
    }

    [Fact]
    public void Queries_into_a_list_with_room_allocate_nothing()
    {
        var random = new Random(4);
        var grid = Grids.Noise(random, 64, 64, 0.3);
        var planner = L1PathPlanner.CreatePlanner(grid);
        // The capacity is large enough that the list need not grow, since growing would count as
        // an allocation.
        var path = new List<Point>(100_000);

        // Read after the setup and for this thread only, so neither building the planner nor tests
        // on other threads are counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            planner.Search(Grids.AnyCell(random, grid), Grids.AnyCell(random, grid), path);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the test would also pass if no query found a path.
        Assert.NotEmpty(path);
    }

    /// <summary>
    /// Room and corridor sizes are drawn from the same sequence as the grid that follows, so
    /// changing any number here changes the grids and with them the digests above. Blocks get one
    /// rectangle for every 50 cells and one more, so that the smallest grid has one too. Any other
    /// name gives a maze.
    /// </summary>
    private static int[,] MakeGrid(string kind, Random random, int width, int height) => kind switch
    {
        "sparse noise" => Grids.Noise(random, width, height, 0.04),
        "dense noise" => Grids.Noise(random, width, height, 0.33),
        "diagonals" => Grids.Diagonals(random, width, height),
        "rooms" => Grids.Rooms(random, width, height, random.Next(3, 9)),
        "blocks" => Grids.Blocks(random, width, height, width * height / 50 + 1, 8),
        _ => Grids.Maze(random, width, height, random.Next(1, 4)),
    };

    private static IEnumerable<(Point Start, Point Target)> ExtremePairs()
    {
        var cells = _extremes.SelectMany(x => _extremes.Select(y => new Point(x, y))).ToList();
        return cells.SelectMany(start => cells.Select(target => (start, target)));
    }

    /// <summary>
    /// Widened to long before subtracting: from int.MinValue to int.MaxValue is 4294967295 steps on
    /// each axis.
    /// </summary>
    private static long Steps(Point a, Point b) => Math.Abs((long)a.x - b.x) + Math.Abs((long)a.y - b.y);

    /// <summary>The steps of a path whose every leg is free and, unless it is the only one, straight.</summary>
    private static long Walk(List<Point> path, int[,] grid)
    {
        var steps = 0L;
        foreach (var (from, to) in path.Zip(path.Skip(1)))
        {
            Assert.True(from != to && (from.x == to.x || from.y == to.y || path.Count == 2));
            // Covers the whole rectangle between the two points. For a straight leg that is just
            // its own cells; for a lone diagonal leg such as (4,3) to (0,0) all 20 cells must be
            // free. A path of one point has no legs and gives 0.
            for (var x = Math.Min(from.x, to.x); x <= Math.Max(from.x, to.x); x++)
            {
                for (var y = Math.Min(from.y, to.y); y <= Math.Max(from.y, to.y); y++)
                    Assert.True(grid[x, y] == 0);
            }

            steps += Steps(from, to);
        }

        return steps;
    }
}
