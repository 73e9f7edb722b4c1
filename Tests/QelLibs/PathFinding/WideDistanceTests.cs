namespace PathFinding.Tests;

public class WideDistanceTests
{
    // Beyond 2^24 steps a float misses whole numbers, so a graph with such a distance keeps its landmark distances as doubles.
    private const int Far = (1 << 24) + 1;

    [Fact]
    public void A_far_component_changes_no_answer_in_the_others()
    {
        var (near, graphNear) = Lattice();
        var (wide, graphWide) = Lattice();
        var (apart, alone) = (graphWide.AddVertex(0, -5), graphWide.AddVertex(Far, -5));
        apart.AddEdge(alone);
        graphNear.Init();
        graphWide.Init();
        Assert.Equal(Far, alone.Landmark[0] + apart.Landmark[0]);

        var random = new Random(5);
        for (var query = 0; query < 300; query++)
        {
            var (sx, sy, tx, ty) = (random.Next(-3, 40), random.Next(-3, 30), random.Next(-3, 40), random.Next(-3, 30));
            var targets = Enumerable.Range(0, random.Next(1, 4)).Select(_ => random.Next(near.Count)).ToList();
            var sources = Enumerable.Range(0, random.Next(1, 4)).Select(_ => random.Next(near.Count)).ToList();

            Assert.Equal(Answer(graphNear, near), Answer(graphWide, wide));

            (double, string, string) Answer(Graph graph, List<Vertex> vertices)
            {
                graph.SetSourceAndTarget(sx, sy, tx, ty);
                targets.ForEach(i => graph.AddTarget(vertices[i]));
                sources.ForEach(i => graph.AddSource(vertices[i]));
                var length = graph.Search();
                var path = length < double.MaxValue ? string.Join(' ', graph.GetPath([])) : "";
                var found = string.Join(' ', vertices.Select(v => (v.Weight, v.Heuristic, v.Pred?.X, v.Pred?.Y)));
                return (length, path, found);
            }
        }
    }

    // a (0,-10), b (Far,-10) and c (0,-11): the way from c to a goes by b, 2 Far + 1 steps, which a float would make 2 Far + 2.
    // The landmarks are a (the middle vertex), c (the farthest from a) and b, whose distances a search subtracts.
    [Fact]
    public void Inside_the_far_component_every_step_of_the_estimates_is_kept()
    {
        const double TieBreak = 1.0000009536743164;
        var graph = new Graph();
        var (a, b, c) = (graph.AddVertex(0, -10), graph.AddVertex(Far, -10), graph.AddVertex(0, -11));
        graph.Link(a, b);
        graph.Link(b, c);
        graph.Init();
        Assert.Equal([0, 2 * Far + 1, Far], a.Landmark[..3]);
        Assert.Equal([Far, Far + 1, 0], b.Landmark[..3]);

        graph.SetSourceAndTarget(0, -11, 0, -10);
        graph.AddTarget(a);
        graph.AddSource(c);

        Assert.Equal(2 * Far + 1, graph.Search());
        Assert.Equal($"(0,-10) ({Far},-10) (0,-10) (0,-11)", string.Join(' ', graph.GetPath([])));
        Assert.Equal([(2.0 * Far + 1) * TieBreak, (double)Far * TieBreak, 0], [c.Heuristic, b.Heuristic, a.Heuristic]);
        Assert.Equal((Far + 1) + Far * TieBreak, b.Weight);
    }

    // A chain whose distances are all floats. Init takes about 190 bytes a vertex, 64 of them for the table of floats; a table
    // of doubles beside it would take 128 more.
    [Fact]
    public void Distances_that_floats_hold_are_kept_in_floats_alone()
    {
        const int Count = 20_000;
        var graph = new Graph();
        var last = graph.AddVertex(0, 0);
        for (var i = 1; i < Count; i++)
            graph.Link(last, last = graph.AddVertex(i, i % 2));

        var before = GC.GetAllocatedBytesForCurrentThread();
        graph.Init();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(bytes, 64 * Count, 240 * Count);
    }

    /// <summary>Vertices on a jittered lattice, most of them joined to their right and lower neighbours.</summary>
    private static (List<Vertex> Vertices, Graph Graph) Lattice()
    {
        var random = new Random(4);
        var graph = new Graph();
        for (var x = 0; x < 12; x++)
        {
            for (var y = 0; y < 10; y++)
                graph.AddVertex(3 * x + random.Next(2), 3 * y + random.Next(2));
        }

        var vertices = graph.Verts.ToList();
        for (var i = 0; i < vertices.Count; i++)
        {
            if (i % 10 < 9 && random.Next(5) > 0)
                vertices[i].AddEdge(vertices[i + 1]);
            if (i + 10 < vertices.Count && random.Next(5) > 0)
                vertices[i].AddEdge(vertices[i + 10]);
        }

        return (vertices, graph);
    }
}
