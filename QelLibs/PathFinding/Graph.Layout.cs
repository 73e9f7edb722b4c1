using System.Runtime.CompilerServices;

namespace PathFinding;

// The search runs on a copy of the graph that Init makes: one array of plain entries linked by index, the edges of all
// vertices in one array, and the landmark distances in another. A query thus reads a few cache lines per vertex and stores
// no references, each of which would cost a write barrier. The vertices' own fields get what a query leaves in them when
// it ends. Entry 0 stands for Vertex.NIL, entry i for Verts[i - 1].
public partial class Graph
{
    private const int NoEntry = 0;

    // The touched list ends here, where the vertex list ended at the stand-in for the target.
    private const int ListEnd = -1;

    private Entry[] _entries = [Entry.Sentinel];
    private Vertex[] _vertexOf = [Vertex.NIL];
    private int[] _componentOf = [0];
    private int[] _firstEdge = [0, 0];
    private int[] _neighbours = [];

    // The landmark distances, in one of two tables: in half the room, when a float holds every one of them exactly (they are
    // whole numbers of steps), else as doubles.
    private double[]? _landmarkOf = new double[LandmarksHelper.NUM_LANDMARKS];
    private float[]? _narrowLandmarkOf;

    // What the copy lacks of the graph. A graph that has never been copied lacks everything.
    private Staleness _stale = Staleness.Init;

    private enum Staleness
    {
        None,

        /// <summary>Components or landmarks were set anew.</summary>
        Copy,

        /// <summary>A vertex or an edge was added, so components and landmarks are due as well.</summary>
        Init,
    }

    /// <summary>Counts the copies made; entries of one copy mean nothing in another.</summary>
    internal int Copy { get; private set; }

    /// <summary>Notes a vertex or an edge added, which the next query takes up.</summary>
    internal void Changed() => _stale = Staleness.Init;

    private void Outdate(Staleness stale) => _stale = (Staleness)Math.Max((int)_stale, (int)stale);

    /// <summary>Brings the copy up to date with the graph, unless a query in progress has linked a vertex.</summary>
    internal void Prepare()
    {
        if (_phase > QueryPhase.Begun)
            return;

        // A vertex put straight into Verts is a change too.
        if (_stale == Staleness.Init || _vertexOf.Length != Verts.Count + 1)
            Init();
        else if (_stale == Staleness.Copy)
            CopyForSearch();
    }

    /// <summary>Copies vertices, edges, components and landmark distances for the search.</summary>
    private void CopyForSearch()
    {
        // Entries go in the order of a curve that fills the plane, so that vertices near each other, which a search
        // meets together, share cache lines and pages. No answer depends on this order.
        var count = Verts.Count + 1;
        var byPlace = new (ulong Place, int Index)[Verts.Count];
        for (var i = 0; i < Verts.Count; i++)
            byPlace[i] = (Interleave(Verts[i].X, Verts[i].Y), i);
        Array.Sort(byPlace);

        // Only one table of landmark distances is made: the narrow one when it holds each of them exactly.
        const int Landmarks = LandmarksHelper.NUM_LANDMARKS;
        var narrow = Verts.TrueForAll(vertex => Array.TrueForAll(vertex.Landmark, distance => (float)distance == distance));
        var narrowLandmarkOf = narrow ? new float[count * Landmarks] : null;
        var landmarkOf = narrow ? null : new double[count * Landmarks];

        var entries = new Entry[count];
        var vertexOf = new Vertex[count];
        var componentOf = new int[count];
        var firstEdge = new int[count + 1];
        entries[NoEntry] = Entry.Sentinel;
        vertexOf[NoEntry] = Vertex.NIL;
        for (var i = 1; i < count; i++)
        {
            var vertex = vertexOf[i] = Verts[byPlace[i - 1].Index];
            vertex.Index = i;
            componentOf[i] = vertex.Component;
            entries[i] = new Entry { X = vertex.X, Y = vertex.Y };
            firstEdge[i + 1] = firstEdge[i] + vertex.Edges.Count;
            var distances = vertex.Landmark.AsSpan(0, Landmarks);
            if (narrowLandmarkOf is null)
            {
                distances.CopyTo(landmarkOf.AsSpan(i * Landmarks));
                continue;
            }

            for (var k = 0; k < Landmarks; k++)
                narrowLandmarkOf[i * Landmarks + k] = (float)distances[k];
        }

        var neighbours = new int[firstEdge[count]];
        for (var i = 1; i < count; i++)
        {
            var edges = vertexOf[i].Edges;
            for (var k = 0; k < edges.Count; k++)
            {
                var next = edges[k];
                if (next.Index == NoEntry || (uint)next.Index >= (uint)count || vertexOf[next.Index] != next)
                {
                    throw new InvalidOperationException(
                        $"The vertex at ({vertexOf[i].X},{vertexOf[i].Y}) has an edge to ({next.X},{next.Y}), which is not in Verts.");
                }

                neighbours[firstEdge[i] + k] = next.Index;
            }
        }

        foreach (var vertex in Verts)
            vertex.Owner = this;
        (_entries, _vertexOf, _componentOf, _firstEdge, _neighbours) = (entries, vertexOf, componentOf, firstEdge, neighbours);
        (_landmarkOf, _narrowLandmarkOf) = (landmarkOf, narrowLandmarkOf);
        _stale = Staleness.None;
        Copy++;

        // The bits of x and y in turn, from the highest.
        static ulong Interleave(int x, int y)
        {
            ulong place = 0;
            for (var bit = 31; bit >= 0; bit--)
                place = (place << 2) | ((ulong)((uint)x >> bit & 1) << 1) | ((uint)y >> bit & 1);
            return place;
        }
    }

    /// <summary>The entry of a vertex in the copy. One that the copy lacks gives up the query in progress.</summary>
    internal int EntryOf(Vertex vertex)
    {
        var entry = vertex.Index;
        if (entry != NoEntry && (uint)entry < (uint)_vertexOf.Length && _vertexOf[entry] == vertex)
            return entry;

        throw GiveUp(_phase != QueryPhase.Idle && (vertex.Owner == this || Verts.Contains(vertex))
            ? new InvalidOperationException(
                $"The vertex at ({vertex.X},{vertex.Y}) was added after this query began: it is searched from the next query on.")
            : new ArgumentException($"The vertex at ({vertex.X},{vertex.Y}) belongs to another graph.", nameof(vertex)));
    }

    private double LandmarkOf(int entry, int landmark) =>
        _narrowLandmarkOf is { } narrow
            ? narrow[entry * LandmarksHelper.NUM_LANDMARKS + landmark]
            : _landmarkOf![entry * LandmarksHelper.NUM_LANDMARKS + landmark];

    private double HeuristicOf(in Entry vertex, int entry) =>
        _narrowLandmarkOf is { } narrow
            ? Heuristic.Run(_landmarkDist, _dstX, _dstY, vertex.X, vertex.Y, narrow.AsSpan(entry * LandmarksHelper.NUM_LANDMARKS))
            : Heuristic.Run(_landmarkDist, _dstX, _dstY, vertex.X, vertex.Y, _landmarkOf.AsSpan(entry * LandmarksHelper.NUM_LANDMARKS));

    // The pairing heap of Vertex.Heap.cs step for step, on entries, so that ties and the sentinel's links come out the same.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Link(Entry[] e, int parent, int child)
    {
        e[child].Right = e[parent].Left;
        e[e[parent].Left].Parent = child;
        e[parent].Left = child;
        e[child].Parent = parent;
        e[parent].Right = NoEntry;
        return parent;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Merge(Entry[] e, int a, int b)
    {
        if (a == NoEntry)
            return b;
        if (b == NoEntry)
            return a;

        return e[a].Weight < e[b].Weight ? Link(e, a, b) : Link(e, b, a);
    }

    private static int Pop(Entry[] e, int root)
    {
        var trees = e[root].Left;
        e[root].Left = NoEntry;
        while (e[trees].Right != NoEntry)
            trees = MergePairs(e, trees);

        e[trees].Parent = NoEntry;
        return trees;
    }

    private static int DecreaseKey(Entry[] e, int root, int node)
    {
        var holder = e[node].Parent;
        if (e[holder].Weight < e[node].Weight)
            return root;

        e[e[node].Right].Parent = holder;
        if (e[holder].Left == node)
            e[holder].Left = e[node].Right;
        else
            e[holder].Right = e[node].Right;

        e[node].Parent = NoEntry;
        return Merge(e, node, root);
    }

    private static int MergePairs(Entry[] e, int trees)
    {
        var rest = e[e[trees].Right].Right;
        var first = Merge(e, trees, e[trees].Right);
        for (var last = first; e[rest].Right != NoEntry;)
        {
            var (a, b) = (rest, e[rest].Right);
            rest = e[b].Right;
            var merged = Merge(e, a, b);
            last = e[last].Right = merged;
        }

        if (rest == NoEntry)
            return first;

        e[rest].Right = first;
        return rest;
    }

    /// <summary>A vertex as the search sees it.</summary>
    private struct Entry
    {
        // The sentinel's Parent is never read; Unwritten tells whether a query gave it a value that NIL must show.
        public const int Unwritten = -1;

        public static readonly Entry Sentinel = new() { Weight = double.MinValue, Parent = Unwritten };

        public double Weight;
        public double Heuristic;
        public int Left;
        public int Right;
        public int Parent;
        public int Pred;
        public int NextFree;
        public int State;
        public int X;
        public int Y;
    }
}
