/*
 * Tests the vertex heap and the graph search that the path planner uses. The heap tests carry a
 * root through static calls, each of which returns the new root, with Vertex.NIL as the empty
 * heap. The graph tests add vertices and any links, call Init, then give a query its source and
 * target and check landmarks, lengths and paths.
 */
using QelLibs.Tests;

namespace PathFinding.Tests;

public class GraphTests
{
    [Fact]
    public void The_heap_always_offers_a_lightest_vertex_and_loses_none()
    {
        var random = new Random(1);
        var heap = Vertex.NIL;
        var queued = new List<Vertex>();
        for (var step = 0; step < 3000 || queued.Count > 0; step++)
        {
            // An empty list forces a push, so the other branches always have a vertex to work on.
            // Otherwise a push has 4 chances in 10 and a decrease and a pop 3 each, so the heap
            // tends to grow until step 3000; after that it only drains.
            if (step < 3000 && (queued.Count == 0 || random.Next(5) < 2))
            {
                queued.Add(new Vertex(step, 0) { Weight = random.Next(40) });
                heap = Vertex.Push(heap, queued[^1]);
            }
            else if (random.Next(2) == 0)
            {
                var vertex = queued[random.Next(queued.Count)];
                // The weight is lowered first, since DecreaseKey is given no weight and works from
                // the one already set.
                vertex.Weight -= random.Next(1, 10);
                heap = Vertex.DecreaseKey(heap, vertex);
            }
            else
            {
                Assert.Equal(queued.Min(vertex => vertex.Weight), heap.Weight);
                Assert.True(queued.Remove(heap));
                heap = Vertex.Pop(heap);
            }
        }

        Assert.Same(Vertex.NIL, heap);
    }

    [Fact]
    public void A_vertex_goes_into_a_heap_once_and_a_heap_is_not_merged_with_itself()
    {
        Vertex first = new(1, 0) { Weight = 1 }, second = new(2, 0) { Weight = 2 }, other = new(3, 0) { Weight = 0 };
        var heap = Vertex.Push(Vertex.Push(Vertex.NIL, first), second);

        Assert.Throws<InvalidOperationException>(() => Vertex.Push(heap, second));
        Assert.Throws<InvalidOperationException>(() => Vertex.Push(heap, first));
        // Here second is a child of first and no root, so it cannot stand for a heap.
        Assert.Throws<InvalidOperationException>(() => Vertex.Merge(Vertex.Push(Vertex.NIL, other), second));

        Assert.Same(other, heap = Vertex.Merge(heap, other));
        // The elements are evaluated left to right, so each X is read after the pop before it.
        Assert.Equal([3, 1, 2], [heap.X, (heap = Vertex.Pop(heap)).X, (heap = Vertex.Pop(heap)).X]);
        Assert.Same(Vertex.NIL, Vertex.Pop(heap));
        Assert.Same(second, Vertex.Push(Vertex.NIL, second));
    }

    [Fact]
    public void Landmarks_start_in_the_middle_of_each_component_and_then_take_the_farthest_vertex()
    {
        var graph = new Graph();
        var (east, west, middle) = (graph.AddVertex(9, 1), graph.AddVertex(0, 0), graph.AddVertex(3, 0));
        var alone = graph.AddVertex(5, 5);
        graph.Link(west, middle);
        graph.Link(middle, east);

        graph.Init();

        Assert.Equal([0, 0, 0, 1], graph.Verts.Select(vertex => vertex.Component));
        // The landmarks are middle, east, west, east and west, which lie 3, 10, 0, 10 and 0 from
        // west.
        Assert.Equal([3, 10, 0, 10, 0], west.Landmark[..5]);
        Assert.Equal([0, 7, 3, 7, 3], middle.Landmark[..5]);
        Assert.Equal(new double[LandmarksHelper.NUM_LANDMARKS], alone.Landmark);
    }

    [Fact]
    public void A_search_needs_fresh_links_into_one_component()
    {
        var graph = new Graph();
        var (shared, apart) = (graph.AddVertex(2, 2), graph.AddVertex(7, 7));
        graph.Init();
        graph.SetSourceAndTarget(0, 0, 5, 1);

        graph.AddTarget(apart);
        graph.AddSource(shared);
        // The two links lie in different components, so no route joins them.
        Assert.Equal(double.MaxValue, graph.Search());

        graph.AddTarget(shared);
        graph.AddSource(shared);
        // It is 4 steps from (0,0) to (2,2) and 4 more to (5,1).
        Assert.Equal(8, graph.Search());
        Assert.Equal("(5,1) (2,1) (2,2) (0,2) (0,0)", string.Join(' ', graph.GetPath([])));

        // The search before used up the links, and no new ones were added.
        Assert.Equal(double.MaxValue, graph.Search());
    }

    [Fact]
    public void Only_a_landmark_array_of_the_right_length_is_reset()
    {
        using var log = new RecordingLog();
        double[] whole = new double[16], cut = new double[15];

        LandmarksHelper.Reset(whole);
        LandmarksHelper.Reset(cut);
        LandmarksHelper.Reset(null);

        Assert.All(whole, distance => Assert.Equal(double.MaxValue, distance));
        Assert.Equal(new double[15], cut);
        Assert.Equal(Enumerable.Repeat(("Error", "Invalid landmark array to reset!"), 2), log.Lines);
    }
}
