namespace PathFinding;

/// <summary>
/// Cells joined where the box between them is free, searched by A* under a landmark bound. Add the vertices and edges and call
/// <see cref="Init"/> once. A query is <see cref="SetSourceAndTarget"/>, every <see cref="AddTarget"/>, every
/// <see cref="AddSource"/>, <see cref="Search"/> and, when that succeeds, <see cref="GetPath"/>.
/// All graphs share <see cref="Vertex.NIL"/>, so only one thread at a time may use any of them.
/// </summary>
public partial class Graph
{
    public List<Vertex> Verts { get; } = [];

    public Vertex AddVertex(int x, int y)
    {
        var vertex = new Vertex(x, y);
        Verts.Add(vertex);
        return vertex;
    }

    public void Link(Vertex u, Vertex v) => u.AddEdge(v);

    public void Init()
    {
        foreach (var component in FindComponents())
            FindLandmarks(component);
        CopyForSearch();
    }

    /// <summary>Numbers the connected components and lists the vertices of each, breadth first.</summary>
    public List<Vertex[]> FindComponents()
    {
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
