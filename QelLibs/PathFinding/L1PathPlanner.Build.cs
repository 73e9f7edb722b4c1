namespace PathFinding;

public partial class L1PathPlanner
{
    /// <summary>Fewer corners than this make a leaf.</summary>
    public const int LEAF_CUTOFF = 64;

    /// <summary>The corners in a bucket, before it is extended to the end of its last row.</summary>
    public const int BUCKET_SIZE = 32;

    /// <summary>A cell <c>grid[x, y]</c> is free at 0 and blocked above it. The planner does not keep the grid.</summary>
    public static L1PathPlanner CreatePlanner(int[,] grid)
    {
        var geom = Geometry.CreateGeometry(grid);
        var graph = new Graph();
        var context = new PlannerBuildContext(geom, graph);
        var root = context.MakeTree(geom.corners);
        context.AddEdges();
        graph.Init();
        return new L1PathPlanner(geom, graph, root);
    }

    /// <summary>
    /// Divides corners at a vertical line. Visible, ordered by y and then x, are those on the line and, in each row, the nearest
    /// on either side that has a free run to it.
    /// </summary>
    public static (int X, List<int[]> Left, List<int[]> Right, List<int[]> On, List<int[]> Visible) MakePartition(
        int x, List<int[]> corners, Geometry geom)
    {
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(geom);
        var seeing = corners.FindAll(corner => !geom.StabRay(corner[0], corner[1], x));
        seeing.Sort(PairComparer.Instance);

        var visible = new List<int[]>();
        for (var i = 0; i < seeing.Count; i++)
        {
            var corner = seeing[i];
            var towardsLine = Math.Sign(x - corner[0]);
            var inner = towardsLine == 0 ? null : seeing.ElementAtOrDefault(i + towardsLine);
            var hidden = inner is not null && inner[1] == corner[1] && Math.Sign(x - inner[0]) == towardsLine;
            if (!hidden)
                visible.Add(corner);
        }

        return (x, corners.FindAll(c => c[0] < x), corners.FindAll(c => c[0] > x), visible.FindAll(c => c[0] == x), visible);
    }

    /// <summary>Orders [x, y] pairs by y, then x.</summary>
    public sealed class PairComparer : IComparer<int[]>
    {
        public static readonly PairComparer Instance = new();

        public int Compare(int[]? a, int[]? b) => (a![1], a[0]).CompareTo((b![1], b[0]));
    }
}
