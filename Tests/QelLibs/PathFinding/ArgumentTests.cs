/*
 * Checks that public operations of the path finding code reject a null argument by name. Each row
 * of _calls pairs an operation and a parameter with a delegate that passes null for that parameter
 * alone. MissingArguments hands the two names to the theory, which finds the delegate again and
 * runs it. To cover another argument, add a row; nothing else has to change.
 */
namespace PathFinding.Tests;

public class ArgumentTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the grid must stay above the
    /// geometry made from it. All its cells are zero, which leaves the geometry without blocked
    /// cells, and rows can use both as valid companions to the null argument.
    /// </summary>
    private static readonly int[,] _grid = new int[3, 3];
    private static readonly Geometry _free = Geometry.CreateGeometry(_grid);

    // Each call leaves out the one grid, list or geometry that is named beside it.
    private static readonly (string Operation, string Parameter, Action Call)[] _calls =
    [
        ("Extensions.Transpose", "m", () => _ = Extensions.Transpose<int>(null!)),
        ("Extensions.IntegralSum", "m", () => _ = Extensions.IntegralSum(null!)),
        ("Countour2D.GetContours", "a", () => _ = Countour2D.GetContours(null!, clockwise: true)),
        ("Countour2D.GetParallelCountours", "a", () => _ = Countour2D.GetParallelCountours(null!, 0)),
        ("Countour2D.GetVertices", "segments", () => _ = Countour2D.GetVertices(null!)),
        ("new Geometry", "corners", () => _ = new Geometry(null!, _grid)),
        ("new Geometry", "grid", () => _ = new Geometry([], null!)),
        ("Geometry.CreateGeometry", "grid", () => _ = Geometry.CreateGeometry(null!)),
        ("Geometry.saveMatrix", "img", () => Geometry.saveMatrix(null!, "never written.txt")),
        ("Graph.FindLandmarks", "component", () => new Graph().FindLandmarks(null!)),
        ("Graph.GetPath", "outList", () => _ = new Graph().GetPath(null!)),
        ("Graph.Link", "u", () => new Graph().Link(null!, new Vertex(0, 0))),
        ("Graph.Link", "v", () => new Graph().Link(new Vertex(0, 0), null!)),
        ("Vertex.AddEdge", "other", () => new Vertex(0, 0).AddEdge(null!)),
        ("L1PathPlanner.CreatePlanner", "grid", () => _ = L1PathPlanner.CreatePlanner(null!)),
        ("new L1PathPlanner", "geometry", () => _ = new L1PathPlanner(null!, new Graph(), null)),
        ("new L1PathPlanner", "graph", () => _ = new L1PathPlanner(_free, null!, null)),
        ("L1PathPlanner.Search", "outPath", () => _ = L1PathPlanner.CreatePlanner(_grid).Search(new(0, 0), new(2, 2), null!)),
        ("L1PathPlanner.MakePartition", "corners", () => _ = L1PathPlanner.MakePartition(1, null!, _free)),
        ("L1PathPlanner.MakePartition", "geom", () => _ = L1PathPlanner.MakePartition(1, [], null!)),
        ("L1PathPlanner.FindFirstBucketIndex", "buckets", () => _ = L1PathPlanner.FindFirstBucketIndex(null!, 0)),
        ("L1PathPlanner.ConnectNodes", "geom", () => L1PathPlanner.ConnectNodes(null!, new Graph(), null, isTarget: true, 0, 0)),
        ("L1PathPlanner.ConnectList", "nodes", () => L1PathPlanner.ConnectList(null!, _free, new Graph(), isTarget: true, 0, 0)),
        ("L1PathPlanner.ConnectList", "geom", () => L1PathPlanner.ConnectList([], null!, new Graph(), isTarget: true, 0, 0)),
        ("new Leaf", "verts", () => _ = new Leaf(null!)),
        ("new Bucket", "left", () => _ = new Bucket(0, 0, null, null, null!, [], [])),
        ("new Bucket", "right", () => _ = new Bucket(0, 0, null, null, [], null!, [])),
        ("new Bucket", "on", () => _ = new Bucket(0, 0, null, null, [], [], null!)),
    ];

    /// <summary>
    /// Gives the test runner plain strings, which it can show in the name of each case, and leaves
    /// the delegates behind in _calls.
    /// </summary>
    public static TheoryData<string, string> MissingArguments
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var (operation, parameter, _) in _calls)
                rows.Add(operation, parameter);
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_grid_list_or_geometry_is_an_argument_error_that_names_it(string operation, string parameter)
    {
        // Single demands that a pair of names occurs once. Graph.Link may have two rows because
        // their parameters, "u" and "v", differ; a second row with the same pair would make the
        // lookup throw.
        var call = _calls.Single(row => (row.Operation, row.Parameter) == (operation, parameter)).Call;

        // Throws accepts this exact exception type and no derived or related one. A
        // NullReferenceException from deeper inside would fail the test, so the operation has to
        // check the argument before using it. The name must match the parameter's spelling, so
        // renaming a parameter means changing its row too.
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(call).ParamName);
    }
}
