/*
 * Builds small graphs by hand, changes or misuses them around a query, and compares the length and
 * route of the answer. A query runs SetSourceAndTarget, AddTarget, AddSource, Search and, if a way
 * was found, GetPath. Ask runs it whole, while the tests about changes or mistakes in the middle
 * call the steps themselves. Shorten and _mistakes turn the case names of the theories into
 * actions on the graph from Detour.
 */
namespace PathFinding.Tests;

/// <summary>What a graph does with changes after <see cref="Graph.Init"/> and with calls out of a query's order.</summary>
public class GraphChangeTests
{
    /// <summary>
    /// Search returns this value when the source cannot reach the target, so a smaller length means
    /// that a path exists.
    /// </summary>
    private const double NoPath = double.MaxValue;

    // t (0,0) and s (10,0) are joined by way of m (0,10), 30 steps; their own edge, when there is one, is 10.
    private static (Graph Graph, Vertex T, Vertex M, Vertex S) Detour()
    {
        var graph = new Graph();
        var (t, m, s) = (graph.AddVertex(0, 0), graph.AddVertex(0, 10), graph.AddVertex(10, 0));
        graph.Link(t, m);
        // Lengths add the distances along x and y: 10 from t to m and 10 + 10 from m to s. The
        // path shows the bend of the second edge as an extra point at (10,10).
        graph.Link(m, s);
        return (graph, t, m, s);
    }

    /// <summary>
    /// Runs one whole query. The coordinates go in source first, but targets must be added before
    /// sources, and the path is listed from the target to the source.
    /// </summary>
    private static (double Length, string Path) Ask(Graph graph, Vertex target, Vertex source)
    {
        graph.SetSourceAndTarget(source.X, source.Y, target.X, target.Y);
        graph.AddTarget(target);
        graph.AddSource(source);
        var length = graph.Search();
        // GetPath throws after a search that found nothing, so it is called only for a real
        // length.
        return (length, length < NoPath ? string.Join(' ', graph.GetPath([])) : "");
    }

    /// <summary>
    /// Each name selects a branch of Shorten, where "Verts.Add" is the one left to the default. A
    /// new name needs a case of its own there.
    /// </summary>
    public static TheoryData<string> Changes => ["Link", "AddEdge", "Link and Init", "AddVertex", "Verts.Add"];

    /// <summary>Makes the short way, an edge of its own or a vertex between the two ends, and gives its path.</summary>
    private static string Shorten(string change, Graph graph, Vertex t, Vertex s)
    {
        switch (change)
        {
            case "Link":
                // The ends are given in the opposite order to the path, which must not matter.
                graph.Link(s, t);
                return "(0,0) (10,0)";
            case "AddEdge":
                t.AddEdge(s);
                return "(0,0) (10,0)";
            case "Link and Init":
                graph.Link(s, t);
                graph.Init();
                return "(0,0) (10,0)";
            case "AddVertex":
                var between = graph.AddVertex(5, 0);
                graph.Link(t, between);
                graph.Link(between, s);
                return "(0,0) (5,0) (10,0)";
            default:
                var added = new Vertex(5, 0);
                // Here the vertex enters through the list itself and not through AddVertex, and
                // the graph must notice it all the same.
                graph.Verts.Add(added);
                // Both edges are added from the new vertex only, yet the path passes through it,
                // so one AddEdge serves both directions.
                added.AddEdge(t);
                added.AddEdge(s);
                return "(0,0) (5,0) (10,0)";
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_init_is_searched_from_the_next_query(string change)
    {
        var (graph, t, _, s) = Detour();
        graph.Init();
        // This first answer makes the graph finish a search before the change, so that anything it
        // keeps from then would be out of date.
        Assert.Equal((30, "(0,0) (0,10) (10,10) (10,0)"), Ask(graph, t, s));

        var path = Shorten(change, graph, t, s);

        Assert.Equal((10, path), Ask(graph, t, s));
        // Asking twice shows that the change lasts beyond the query that first takes it in.
        Assert.Equal((10, path), Ask(graph, t, s));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_middle_of_a_query_waits_until_the_query_has_ended(string change)
    {
        var (graph, t, _, s) = Detour();
        graph.Init();
        graph.SetSourceAndTarget(10, 0, 0, 0);
        graph.AddTarget(t);

        // The change comes between the target and the source. The running query must still answer
        // 30 from the graph as it was at its start, even when the change includes a call of Init,
        // and the next query finds the way of 10.
        var path = Shorten(change, graph, t, s);
        graph.AddSource(s);

        Assert.Equal(30, graph.Search());
        Assert.Equal((10, path), Ask(graph, t, s));
    }

    [Fact]
    public void Components_joined_after_init_are_searched_as_one()
    {
        var graph = new Graph();
        var (t, s) = (graph.AddVertex(0, 0), graph.AddVertex(4, 0));
        graph.Init();
        // Init found two separate components here. The link below must join them, so that both
        // vertices end with the same Component.
        Assert.Equal(NoPath, Ask(graph, t, s).Length);

        graph.Link(t, s);

        Assert.Equal((4, "(0,0) (4,0)"), Ask(graph, t, s));
        Assert.Equal(t.Component, s.Component);
    }

    [Fact]
    public void An_edge_to_a_vertex_outside_the_graph_is_refused_until_that_vertex_is_in_it()
    {
        var (graph, t, _, s) = Detour();
        var outside = new Vertex(5, 0);
        // The edge itself is accepted although its far end is not in the graph; the refusal comes
        // when Init or a query takes the graph in.
        t.AddEdge(outside);

        var error = Assert.Throws<InvalidOperationException>(graph.Init);
        Assert.Equal("The vertex at (0,0) has an edge to (5,0), which is not in Verts.", error.Message);
        Assert.Throws<InvalidOperationException>(() => Ask(graph, t, s));

        graph.Verts.Add(outside);
        // The edge from t was made before the refusal and still counts. Only the second half is
        // missing, which gives 5 + 5 = 10.
        outside.AddEdge(s);
        Assert.Equal((10, "(0,0) (5,0) (10,0)"), Ask(graph, t, s));
    }

    [Fact]
    public void A_graph_that_was_never_initialised_is_searched_all_the_same()
    {
        // Without a call of Init, the first query has to prepare the graph itself.
        var (graph, t, _, s) = Detour();

        Assert.Equal((30, "(0,0) (0,10) (10,10) (10,0)"), Ask(graph, t, s));
        Assert.Equal(0, t.Landmark.Min());
    }

    // Each of these is a mistake of the caller's. It is refused with a clear error, the query is given up, and the graph
    // answers the next query as if the mistake had never been made.
    private static readonly (string Mistake, Type Error, Action<Graph, Vertex, Vertex> Make)[] _mistakes =
    [
        ("a source of a vertex added during the query", typeof(InvalidOperationException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            // The new vertex belongs to this graph but is not taken in before the query ends. That
            // is why the error is about the state and not about the argument.
            graph.AddSource(graph.AddVertex(3, 3));
        }),
        ("a target of a vertex of another graph", typeof(ArgumentException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            // The other graph's T has the same coordinates as t, so the refusal must go by the
            // vertex and not by its position.
            graph.AddTarget(Detour().T);
        }),
        ("a source of a vertex of no graph", typeof(ArgumentException), (graph, t, s) => graph.AddSource(new Vertex(1, 1))),
        ("a missing target", typeof(ArgumentNullException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            graph.AddTarget(null!);
        }),
        ("a missing source", typeof(ArgumentNullException), (graph, t, s) => graph.AddSource(null!)),
        ("a target after a source", typeof(InvalidOperationException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            graph.AddSource(s);
            // Verts[1] is m, a valid vertex; only its place after a source is wrong.
            graph.AddTarget(graph.Verts[1]);
        }),
        ("a path before any search", typeof(InvalidOperationException), (graph, t, s) => graph.GetPath([])),
        ("a path after a search that found none", typeof(InvalidOperationException), (graph, t, s) =>
        {
            // Nothing was linked, so this search is allowed and finds no path. The mistake is
            // asking for the path afterwards.
            Assert.Equal(NoPath, graph.Search());
            graph.GetPath([]);
        }),
        ("a path after the next query has begun", typeof(InvalidOperationException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            graph.AddSource(s);
            Assert.Equal(30, graph.Search());
            // The search above succeeded, but beginning a new query makes its path unavailable.
            graph.SetSourceAndTarget(0, 10, 0, 0);
            graph.GetPath([]);
        }),

        // Another query run whole in the middle of this one gives it up and is answered right; this one must not go on with
        // the other's coordinates, or with no links.
        ("a target after a whole query begun in the middle", typeof(InvalidOperationException), (graph, t, s) =>
        {
            // The inner query goes from s to m, 10 + 10 = 20, and leaves the outer one without its
            // links.
            Assert.Equal((20, "(0,10) (10,10) (10,0)"), Ask(graph, graph.Verts[1], s));
            graph.AddTarget(t);
        }),
        ("a source after a whole query begun in the middle", typeof(InvalidOperationException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            Assert.Equal((20, "(0,10) (10,10) (10,0)"), Ask(graph, graph.Verts[1], s));
            graph.AddSource(s);
        }),
        ("a search after a whole query begun in the middle", typeof(InvalidOperationException), (graph, t, s) =>
        {
            graph.AddTarget(t);
            graph.AddSource(s);
            // The outer query was complete and ready to search, but the inner one has taken its
            // place. Searching now must throw and not return a length for the wrong ends.
            Assert.Equal((20, "(0,10) (10,10) (10,0)"), Ask(graph, graph.Verts[1], s));
            graph.Search();
        }),
    ];

    public static TheoryData<string> Mistakes => [.. _mistakes.Select(row => row.Mistake)];

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_call_out_of_order_is_refused_and_the_next_query_is_answered_right(string mistake)
    {
        // The lookup needs each description in _mistakes to occur once.
        var (_, error, make) = _mistakes.Single(row => row.Mistake == mistake);
        var (graph, t, _, s) = Detour();
        graph.Init();
        // Begins a query from s to t but links nothing, so that each mistake starts from the same
        // state.
        graph.SetSourceAndTarget(10, 0, 0, 0);

        // Derived exceptions count as well. If nothing is thrown, the recorded exception is null
        // and the check fails.
        Assert.IsType(error, Record.Exception(() => make(graph, t, s)), exactMatch: false);

        // After the refusal no links may be left, so a search finds no path where it would
        // otherwise have found a way of 30 in some of the cases.
        Assert.Equal(NoPath, graph.Search());
        Assert.Equal((30, "(0,0) (0,10) (10,10) (10,0)"), Ask(graph, t, s));
    }

    [Fact]
    public void A_planner_search_in_the_middle_of_a_query_on_its_graph_is_answered_and_the_query_is_refused_after()
    {
        // The wall at x = 5 leaves only rows 8 and 9 open, so a way across has to climb to row 8.
        // Its corners there are (4,8) and (6,8).
        var planner = L1PathPlanner.CreatePlanner(Grids.Create(10, 10, (x, y) => x == 5 && y <= 7));
        var graph = planner.Graph;
        var (west, east) = (graph.Verts.Single(v => (v.X, v.Y) == (4, 8)), graph.Verts.Single(v => (v.X, v.Y) == (6, 8)));
        graph.SetSourceAndTarget(6, 8, 4, 8);
        graph.AddTarget(west);

        var path = new List<Point>();
        // The planner uses the same graph, which ends the query begun above. Its own answer is 6
        // up, 6 across and 6 down, 18 in all.
        Assert.Equal(18, planner.Search(new(2, 2), new(8, 2), path));
        Assert.Equal("(8,2) (6,2) (6,8) (4,8) (2,8) (2,2)", string.Join(' ', path));
        var error = Assert.Throws<InvalidOperationException>(() => graph.AddSource(east));
        Assert.Equal(
            "This source belongs to a query that was given up when another query began on the same graph before it had been "
                + "searched. Begin it again with SetSourceAndTarget.",
            error.Message);

        // A fresh query on the shared graph works again, and the planner after it must not meet
        // any links left by that query.
        Assert.Equal((2, "(4,8) (6,8)"), Ask(graph, west, east));
        Assert.Equal(18, planner.Search(new(2, 2), new(8, 2), path));
    }

    [Fact]
    public void A_query_begun_anew_drops_the_links_of_the_one_before()
    {
        var (graph, t, m, s) = Detour();
        graph.Init();
        graph.SetSourceAndTarget(0, 10, 0, 0);
        graph.AddTarget(m);
        // This query is abandoned before its search. A target left at m would offer the next query
        // a way of 20, and a source left at t would already stand on its target, so the answer of
        // 30 shows that both are gone.
        graph.AddSource(t);

        Assert.Equal((30, "(0,0) (0,10) (10,10) (10,0)"), Ask(graph, t, s));
    }
}
