/*
 * Splits the corners at vertical lines, recursively, into the tree that queries descend, and adds
 * vertices to the graph on the way. MakeTree only records edges, as pairs of cells; AddEdges then
 * links them in the graph, so it must run after MakeTree. Both share one map from cell to vertex,
 * so a corner met at several levels of the tree stays a single vertex.
 */
namespace PathFinding;

/// <summary>
/// Builds a planner's partition tree and fills its graph. The order in which vertices and edges are made decides between
/// equally short paths, so it is part of what peers agree on.
/// </summary>
internal sealed class PlannerBuildContext(Geometry geom, Graph graph)
{
    private readonly Dictionary<(int X, int Y), Vertex> _verts = [];
    private readonly List<(int[] From, int[] To)> _edges = [];

    /// <param name="corners">Ordered by x, then y.</param>
    public Node? MakeTree(List<int[]> corners)
    {
        if (corners.Count == 0)
            return null;
        if (corners.Count < L1PathPlanner.LEAF_CUTOFF)
            return MakeLeaf(corners);

        // The corners are ordered by x, so the middle one gives the median column and neither side
        // gets more than about half of them.
        var (x, left, right, on, visible) = L1PathPlanner.MakePartition(corners[corners.Count / 2][0], corners, geom);
        // The subtrees go first, so their vertices and edges precede those of this line; another
        // order could change which of two equal paths wins.
        var leftTree = MakeTree(left);
        var rightTree = MakeTree(right);
        foreach (var corner in on)
            MakeVertex(corner);

        var buckets = new List<Bucket>();
        for (int start = 0, end; start < visible.Count; start = end)
        {
            end = Math.Min(start + L1PathPlanner.BUCKET_SIZE, visible.Count);
            // Corners of one row stay together, even beyond BUCKET_SIZE. The next bucket's Y0 is
            // thus greater than this one's Y1, and a row falls into one bucket at most.
            while (end < visible.Count && visible[end][1] == visible[end - 1][1])
                end++;

            var bucket = MakeBucket(visible[start..end], x);
            if (buckets is [.., { Bottom: { } above }] && bucket.Top is { } below)
                Join([x, above.Y], [x, below.Y]);
            buckets.Add(bucket);
        }

        return new Node(x, buckets, leftTree, rightTree);
    }

    public void AddEdges()
    {
        foreach (var (from, to) in _edges)
            graph.Link(MakeVertex(from), MakeVertex(to));
    }

    private Leaf MakeLeaf(List<int[]> corners)
    {
        for (var i = 0; i < corners.Count; i++)
        {
            for (var j = 0; j < i; j++)
                Join(corners[i], corners[j]);
        }

        return new Leaf(corners.ConvertAll(MakeVertex));
    }

    private Bucket MakeBucket(List<int[]> corners, int x)
    {
        var left = corners.FindAll(corner => corner[0] < x);
        var right = corners.FindAll(corner => corner[0] > x);
        var on = corners.FindAll(corner => corner[0] == x);
        int y0 = corners[0][1], y1 = corners[^1][1];
        // Both ends are added before the joins below, so that these include them.
        var top = AddSteiner(y0, first: true);
        var bottom = AddSteiner(y1, first: false);

        Bipartite(left, right);
        Bipartite(on, left);
        Bipartite(on, right);
        for (var i = 1; i < on.Count; i++)
            Join(on[i - 1], on[i]);

        return new Bucket(
            y0, y1, top, bottom, left.ConvertAll(MakeVertex), right.ConvertAll(MakeVertex), on.ConvertAll(MakeVertex));

        // A vertex on the line, corner or not, through which paths reach the next bucket.
        Vertex? AddSteiner(int y, bool first)
        {
            if (geom.StabTile(x, y))
                return null;

            // Inserting in front or at the back keeps the column ordered by y for the chain of
            // joins: with y0 = 3, y1 = 9 and a corner at 5 it becomes 3, 5, 9, joined as 3-5 and
            // 5-9.
            if (!on.Exists(corner => corner[1] == y))
                on.Insert(first ? 0 : on.Count, [x, y]);
            return MakeVertex([x, y]);
        }
    }

    private Vertex MakeVertex(int[] pair)
    {
        // Arrays compare by reference, so the key is a tuple of the coordinates.
        var cell = (pair[0], pair[1]);
        if (!_verts.TryGetValue(cell, out var vertex))
            _verts.Add(cell, vertex = graph.AddVertex(pair[0], pair[1]));
        return vertex;
    }

    private void Bipartite(List<int[]> a, List<int[]> b)
    {
        foreach (var from in a)
        {
            foreach (var to in b)
                Join(from, to);
        }
    }

    private void Join(int[] from, int[] to)
    {
        if (!geom.StabBox(from[0], from[1], to[0], to[1]))
            _edges.Add((from, to));
    }
}
