using System.Runtime.InteropServices;

namespace PathFinding;

/// <summary>
/// Shortest paths of horizontal and vertical steps on a grid that does not change. Of several equally short paths every peer
/// gets the same one. Build and query planners from one thread at a time.
/// </summary>
public partial class L1PathPlanner
{
    private readonly Geometry _geometry;
    private readonly Node? _root;
    private LinkIndex _links;

    public L1PathPlanner(Geometry geometry, Graph graph, Node? root)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        ArgumentNullException.ThrowIfNull(graph);
        (_geometry, Graph, _root) = (geometry, graph, root);
        _links = new LinkIndex(graph, root);
    }

    public Graph Graph { get; }

    /// <summary>
    /// The length of the shortest path, or <see cref="double.MaxValue"/> when there is none. A path is appended to the list,
    /// target first. When the whole box between the two cells is free, it is those cells alone, even if they lie diagonally.
    /// Otherwise the search is a query on <see cref="Graph"/>, which gives up one of the caller's own in progress there.
    /// </summary>
    public double Search(Point start, Point target, List<Point> outPath)
    {
        ArgumentNullException.ThrowIfNull(outPath);
        if (!_geometry.StabBox(target.x, target.y, start.x, start.y))
        {
            outPath.Add(target);
            if (start != target)
                outPath.Add(start);
            return Point.Distance(start.x, start.y, target.x, target.y);
        }

        // A blocked cell sees no vertex, so it needs no test of its own.
        Graph.SetSourceAndTarget(start.x, start.y, target.x, target.y);

        // The graph copies itself anew after a change of its own; the tree's entries must follow.
        if (!_links.IsCurrent)
            _links = new LinkIndex(Graph, _root);
        _links.Connect(_geometry, isTarget: true, target.x, target.y);
        _links.Connect(_geometry, isTarget: false, start.x, start.y);

        var length = Graph.Search();
        if (length < double.MaxValue)
            Graph.GetPath(outPath);
        return length;
    }

    /// <summary>The last bucket that starts before a row, or -1.</summary>
    public static int FindFirstBucketIndex(List<Bucket> buckets, int y)
    {
        ArgumentNullException.ThrowIfNull(buckets);
        int low = 0, high = buckets.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (buckets[middle].Y0 < y)
                low = middle + 1;
            else
                high = middle;
        }

        return low - 1;
    }

    /// <summary>Links an end of a query to the vertices that it sees on its way down the tree.</summary>
    public static void ConnectNodes(Geometry geom, Graph graph, Node? node, bool isTarget, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(geom);
        for (; node is not null; node = x < node.X ? node.Left : node.Right)
        {
            if (node.Leaf)
            {
                ConnectList(node.Verts, geom, graph, isTarget, x, y);
                return;
            }

            var buckets = node.Buckets;
            var index = FindFirstBucketIndex(buckets, y);
            if (index >= 0 && y < buckets[index].Y1)
            {
                // Only the far side of the line: the cell's own side is met further down.
                if (node.X >= x)
                    ConnectList(buckets[index].Right, geom, graph, isTarget, x, y);
                if (node.X <= x)
                    ConnectList(buckets[index].Left, geom, graph, isTarget, x, y);
                ConnectList(buckets[index].On, geom, graph, isTarget, x, y);
            }
            else
            {
                if (index >= 0 && buckets[index].Bottom is { } above)
                    Connect(above, geom, graph, isTarget, x, y);
                if (index + 1 < buckets.Count && buckets[index + 1].Top is { } below)
                    Connect(below, geom, graph, isTarget, x, y);
            }

            if (node.X == x)
                return;
        }
    }

    public static void ConnectList(List<Vertex> nodes, Geometry geom, Graph graph, bool isTarget, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(geom);
        foreach (var vertex in CollectionsMarshal.AsSpan(nodes))
            Connect(vertex, geom, graph, isTarget, x, y);
    }

    private static void Connect(Vertex vertex, Geometry geom, Graph graph, bool isTarget, int x, int y)
    {
        if (geom.StabBox(vertex.X, vertex.Y, x, y))
            return;

        if (isTarget)
            graph.AddTarget(vertex);
        else
            graph.AddSource(vertex);
    }
}
