namespace PathFinding.Tests;

public class LandmarkResetTests
{
    private const double TieBreak = 1.0000009536743164;

    // Two cells side by side, joined only by a detour over two thousand million cells. The landmark bound is the whole
    // detour, until the first search has set each landmark's distance to the target back to 2147483647.
    [Fact]
    public void Every_search_after_the_first_starts_its_landmark_bound_from_2147483647()
    {
        var graph = new Graph();
        var (target, source, far) = (graph.AddVertex(0, 0), graph.AddVertex(0, 1), graph.AddVertex(2_000_000_000, 0));
        graph.Link(target, far);
        graph.Link(far, source);
        graph.Init();

        var bounds = new List<double>();
        for (var query = 0; query < 3; query++)
        {
            graph.SetSourceAndTarget(0, 1, 0, 0);
            graph.AddTarget(target);
            graph.AddSource(source);

            Assert.Equal(4_000_000_001, graph.Search());
            bounds.Add(source.Heuristic);
        }

        Assert.Equal([4_000_000_001 * TieBreak, 2_147_483_647 * TieBreak, 2_147_483_647 * TieBreak], bounds);
    }
}
