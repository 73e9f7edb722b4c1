namespace PathFinding;

/// <summary>
/// A cell of the visibility graph. It carries its own links for the search's heap and for the list of vertices that a query
/// has touched, so a query allocates nothing.
/// </summary>
public partial class Vertex(int x, int y)
{
    public readonly int X = x;
    public readonly int Y = y;

    /// <summary>How far the running search has come with this vertex; 0 between searches.</summary>
    public int State;

    public int Component;

    /// <summary>The estimate of the way left to the target.</summary>
    public double Heuristic = 0.25;

    /// <summary>The heap's key: the way so far plus <see cref="Heuristic"/>.</summary>
    public double Weight = 0.25;

    /// <summary>The first child in the heap.</summary>
    public Vertex Left = NIL;

    /// <summary>The next sibling in the heap.</summary>
    public Vertex Right = NIL;

    /// <summary>The vertex whose <see cref="Left"/> or <see cref="Right"/> points here.</summary>
    public Vertex Parent = NIL;

    /// <summary>The vertex before this one on the best path found.</summary>
    public Vertex? Pred;

    /// <summary>The next touched vertex; null while this one is not on that list.</summary>
    public Vertex? NextFree;

    /// <summary>The distance to each landmark of the component.</summary>
    public readonly double[] Landmark = LandmarksHelper.Clone();

    /// <summary>The neighbours, in the order in which they were added.</summary>
    public readonly List<Vertex> Edges = [];

    // Where the graph's search keeps its copy of this vertex; 0 until the graph has made one.
    internal int Index;

    // The graph that this vertex was added to, which an edge added to it changes.
    internal Graph? Owner;

    /// <summary>Puts a vertex in front of the touched list, unless it is on it. Returns the head.</summary>
    public static Vertex Insert(Vertex head, Vertex node)
    {
        if (node.NextFree is not null)
            return head;

        node.NextFree = head;
        return node;
    }

    /// <summary>Takes every vertex off the touched list and out of the heap. <see cref="Pred"/> stays, for the path.</summary>
    public static void Clear(Vertex? head)
    {
        while (head is { } vertex)
        {
            head = vertex.NextFree;
            vertex.Unlink();
        }
    }

    /// <summary>Leaves the vertex out of any search. Each store is skipped where its value is there already.</summary>
    internal void Unlink()
    {
        State = 0;
        if (NextFree is not null)
            NextFree = null;
        if (Left != NIL)
            Left = NIL;
        if (Right != NIL)
            Right = NIL;
        if (Parent != NIL)
            Parent = NIL;
    }

    public void AddEdge(Vertex other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Edges.Add(other);
        other.Edges.Add(this);
        Owner?.Changed();
        other.Owner?.Changed();
    }

    internal double DistanceTo(int x, int y) => Point.Distance(X, Y, x, y);
}
