using System.Runtime.InteropServices;

namespace PathFinding;

/// <summary>
/// A planner's partition tree in flat arrays: the same nodes, buckets and vertex lists in the same order, each vertex with
/// its cell and its entry in the graph's search. Linking a query cell to the graph thus reads a few arrays, not the lists
/// and vertices, and ends in the same calls in the same order as <see cref="L1PathPlanner.ConnectNodes"/>.
/// </summary>
internal sealed class LinkIndex
{
    private const int None = -1;

    private readonly Graph _graph;
    private readonly int _copy;
    private readonly List<Site> _sites = [];
    private readonly List<Split> _splits = [];
    private readonly List<Shelf> _shelves = [];
    private readonly List<int> _shelfStarts = [];
    private readonly int _root;

    public LinkIndex(Graph graph, Node? root)
    {
        _graph = graph;
        graph.Prepare();
        _root = Add(root);
        _copy = graph.Copy;
    }

    /// <summary>False once the graph has copied its vertices anew, which gives them other entries.</summary>
    public bool IsCurrent => _copy == _graph.Copy;

    /// <summary>Links the cell (x, y) to the vertices that it sees on its way down the tree.</summary>
    public void Connect(Geometry geom, bool isTarget, int x, int y)
    {
        var sites = CollectionsMarshal.AsSpan(_sites);
        var shelves = CollectionsMarshal.AsSpan(_shelves);
        var starts = CollectionsMarshal.AsSpan(_shelfStarts);
        var splits = CollectionsMarshal.AsSpan(_splits);
        for (var at = _root; at != None;)
        {
            ref readonly var split = ref splits[at];
            if (split.Leaf)
            {
                ConnectAll(sites[split.First..split.End], geom, isTarget, x, y);
                return;
            }

            var index = LastBefore(starts[split.First..split.End], y);
            if (index >= 0 && y < shelves[split.First + index].Y1)
            {
                // Only the far side of the line: the cell's own side is met further down.
                ref readonly var shelf = ref shelves[split.First + index];
                if (split.X >= x)
                    ConnectAll(sites[shelf.Right..shelf.On], geom, isTarget, x, y);
                if (split.X <= x)
                    ConnectAll(sites[shelf.Left..shelf.Right], geom, isTarget, x, y);
                ConnectAll(sites[shelf.On..shelf.End], geom, isTarget, x, y);
            }
            else
            {
                if (index >= 0 && shelves[split.First + index].Bottom is var above and >= 0)
                    Connect(sites[above], geom, isTarget, x, y);
                if (split.First + index + 1 < split.End && shelves[split.First + index + 1].Top is var below and >= 0)
                    Connect(sites[below], geom, isTarget, x, y);
            }

            if (split.X == x)
                return;
            at = x < split.X ? split.Left : split.Right;
        }
    }

    /// <summary>As <see cref="L1PathPlanner.FindFirstBucketIndex"/>: the last start before y, or -1.</summary>
    private static int LastBefore(ReadOnlySpan<int> starts, int y)
    {
        int low = 0, high = starts.Length;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (starts[middle] < y)
                low = middle + 1;
            else
                high = middle;
        }

        return low - 1;
    }

    private void ConnectAll(ReadOnlySpan<Site> sites, Geometry geom, bool isTarget, int x, int y)
    {
        foreach (ref readonly var site in sites)
            Connect(site, geom, isTarget, x, y);
    }

    private void Connect(in Site site, Geometry geom, bool isTarget, int x, int y)
    {
        if (geom.StabBox(site.X, site.Y, x, y))
            return;

        if (isTarget)
            _graph.AddTargetEntry(site.Entry);
        else
            _graph.AddSourceEntry(site.Entry);
    }

    /// <summary>Adds a subtree, depth first, and returns its index.</summary>
    private int Add(Node? node)
    {
        if (node is null)
            return None;

        var at = _splits.Count;
        _splits.Add(default);
        if (node.Leaf)
        {
            var first = _sites.Count;
            AddSites(node.Verts);
            _splits[at] = new Split { Leaf = true, First = first, End = _sites.Count };
            return at;
        }

        var firstShelf = _shelves.Count;
        foreach (var bucket in node.Buckets)
        {
            var shelf = new Shelf { Y1 = bucket.Y1, Top = AddSite(bucket.Top), Bottom = AddSite(bucket.Bottom) };
            shelf.Left = _sites.Count;
            AddSites(bucket.Left);
            shelf.Right = _sites.Count;
            AddSites(bucket.Right);
            shelf.On = _sites.Count;
            AddSites(bucket.On);
            shelf.End = _sites.Count;
            _shelves.Add(shelf);
            _shelfStarts.Add(bucket.Y0);
        }

        var end = _shelves.Count;
        var (left, right) = (Add(node.Left), Add(node.Right));
        _splits[at] = new Split { X = node.X, Left = left, Right = right, First = firstShelf, End = end };
        return at;
    }

    private void AddSites(List<Vertex> vertices)
    {
        foreach (var vertex in vertices)
            AddSite(vertex);
    }

    private int AddSite(Vertex? vertex)
    {
        if (vertex is null)
            return None;

        _sites.Add(new Site(vertex.X, vertex.Y, _graph.EntryOf(vertex)));
        return _sites.Count - 1;
    }

    private readonly record struct Site(int X, int Y, int Entry);

    /// <summary>A node: a leaf's sites, or an inner node's shelves, from <see cref="First"/> up to <see cref="End"/>.</summary>
    private struct Split
    {
        public bool Leaf;
        public int X;
        public int Left;
        public int Right;
        public int First;
        public int End;
    }

    /// <summary>A bucket: its sites to the left, right and on the line, one range after the other, and its two ends.</summary>
    private struct Shelf
    {
        public int Y1;
        public int Top;
        public int Bottom;
        public int Left;
        public int Right;
        public int On;
        public int End;
    }
}
