namespace PathFinding;

/// <summary>
/// Cells joined where the box between them is free, searched by A* under a landmark bound. Add the vertices and edges and call
/// <see cref="Init"/> once. A query is <see cref="SetSourceAndTarget"/>, every <see cref="AddTarget"/>, every
/// <see cref="AddSource"/>, <see cref="Search"/> and, when that succeeds, <see cref="GetPath"/>.
/// <para>
/// After <see cref="Init"/>: a vertex or an edge added later, through <see cref="AddVertex"/>, <see cref="Verts"/>,
/// <see cref="Link(Vertex, Vertex)"/> or <see cref="Vertex.AddEdge"/>, is searched from the next query on, which first runs
/// <see cref="Init"/> again, so that components and landmarks fit the graph as it is then; a graph never initialised is
/// initialised by its first query. Components and landmarks set by <see cref="FindComponents"/> or
/// <see cref="FindLandmarks"/> are taken up by the next query as they stand. A query runs on the graph as it was when it
/// began: a change in the middle of it waits until it has ended. A call out of a query's order, or a vertex that the query's
/// graph lacks, is refused with an exception, and the query in progress is given up: its links are dropped. Edges written
/// straight into <see cref="Vertex.Edges"/> are seen at the next <see cref="Init"/> only.
/// </para>
/// <para>
/// A query begun before the one in progress has been searched, by <see cref="SetSourceAndTarget"/> or by the search of a
/// planner on this graph, gives that one up. If the given-up query goes on after the other has ended, its next link or
/// search is refused, since it would run with the other's ends and without its own links.
/// </para>
/// All graphs share <see cref="Vertex.NIL"/>, so only one thread at a time may use any of them.
/// </summary>
public partial class Graph
{
    public List<Vertex> Verts { get; } = [];

    public Vertex AddVertex(int x, int y)
    {
        var vertex = new Vertex(x, y) { Owner = this };
        Verts.Add(vertex);
        Changed();
        return vertex;
    }

    public void Link(Vertex u, Vertex v)
    {
        ArgumentNullException.ThrowIfNull(u);
        ArgumentNullException.ThrowIfNull(v);
        u.AddEdge(v);
    }

    public void Init()
    {
        foreach (var component in FindComponents())
            FindLandmarks(component);

        // A query in progress keeps the copy that its links were made in.
        _stale = Staleness.Copy;
        if (_phase <= QueryPhase.Begun)
            CopyForSearch();
    }

    /// <summary>Numbers the connected components and lists the vertices of each, breadth first.</summary>
    public List<Vertex[]> FindComponents()
    {
        Outdate(Staleness.Copy);
        foreach (var vertex in Verts)
            vertex.Component = -1;

        var components = new List<Vertex[]>();
        foreach (var seed in Verts)
        {
            if (seed.Component >= 0)
                continue;

            seed.Component = components.Count;
            List<Vertex> queue = [seed];
            for (var i = 0; i < queue.Count; i++)
            {
                foreach (var neighbour in queue[i].Edges)
                {
                    if (neighbour.Component >= 0)
                        continue;

                    neighbour.Component = components.Count;
                    queue.Add(neighbour);
                }
            }

            components.Add([.. queue]);
        }

        return components;
    }

    /// <summary>
    /// Sorts a component and fills in its vertices' landmark distances. The first landmark is the middle vertex; each further
    /// one is the vertex farthest from all before it.
    /// </summary>
    public void FindLandmarks(Vertex[] component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Outdate(Staleness.Copy);
        Array.Sort(component, VertexComparer.Instance);
        var landmark = component[component.Length / 2];
        for (var k = 0; k < LandmarksHelper.NUM_LANDMARKS; k++)
        {
            // When every vertex is a landmark already, the last one measured is used again.
            landmark = MeasureFrom(landmark);
            var farthest = 0.0;
            foreach (var vertex in component)
            {
                vertex.State = 0;
                var nearest = vertex.Landmark[k] = vertex.Weight;
                for (var i = 0; i < k; i++)
                    nearest = Math.Min(nearest, vertex.Landmark[i]);

                if (nearest > farthest)
                    (farthest, landmark) = (nearest, vertex);
            }
        }
    }

    /// <summary>Sets the weight of each vertex to its distance from the origin. Returns the last one reached.</summary>
    private static Vertex MeasureFrom(Vertex origin)
    {
        const int Unseen = 0, Queued = 1, Settled = 2;

        origin.Weight = 0;
        var current = origin;
        for (var heap = origin; heap != Vertex.NIL;)
        {
            current = heap;
            current.State = Settled;
            heap = Vertex.Pop(heap);
            foreach (var next in current.Edges)
            {
                var distance = current.Weight + current.DistanceTo(next.X, next.Y);
                if (next.State == Unseen)
                {
                    next.Weight = distance;
                    next.State = Queued;
                    heap = Vertex.Push(heap, next);
                }
                else if (next.State == Queued && distance < next.Weight)
                {
                    next.Weight = distance;
                    heap = Vertex.DecreaseKey(heap, next);
                }
            }
        }

        return current;
    }
}
