namespace PathFinding;

public partial class Graph
{
    // Vertex.State in a query. The first two are flags; the last replaces them.
    private const int SeesTarget = 1;
    private const int Opened = 2;
    private const int Closed = 4;

    // Stands for the target point: its Pred starts the path.
    private readonly Vertex _target = new(0, 0);
    private readonly double[] _landmarkDist = LandmarksHelper.Clone();

    private int _touched = ListEnd;
    private int _toVisit = NoEntry;
    private int _lastS = NoEntry;
    private int _lastT = NoEntry;
    private int _srcX;
    private int _srcY;
    private int _dstX;
    private int _dstY;

    private QueryPhase _phase;

    // Whether the query in progress, or the one that ended last, gave up another when it began. That one's caller may go on
    // with it once this one has ended; the graph cannot tell its calls from this one's, so the first link or search after
    // the end is taken for its and refused, rather than run with this query's ends and none of its own links. The next query
    // begun in the usual order clears it.
    private bool _beganInTheMiddle;

    // Whether the vertices' Pred links hold the path of the last search, from the current source to the current target.
    private bool _pathFound;

    private enum QueryPhase
    {
        Idle,

        /// <summary>The ends are set; nothing is linked yet, so the copy may still be brought up to date.</summary>
        Begun,
        LinkingTargets,
        LinkingSources,
    }

    /// <summary>
    /// Begins a query. One in progress, which has not been searched, is given up: that is how a query is dropped. Should the
    /// given-up query go on once this one has ended, its next link or search is refused.
    /// </summary>
    public void SetSourceAndTarget(int sx, int sy, int tx, int ty)
    {
        _beganInTheMiddle = _phase != QueryPhase.Idle;
        GiveUp();
        Prepare();
        (_srcX, _srcY, _dstX, _dstY) = (sx, sy, tx, ty);
        _phase = QueryPhase.Begun;
        _pathFound = false;
    }

    /// <summary>Links a vertex that sees the target. The estimates rest on these links, so they come before any source.</summary>
    public void AddTarget(Vertex v) => AddTargetEntry(EntryToLink(v, "target"));

    /// <summary>Links a vertex that sees the source.</summary>
    public void AddSource(Vertex v) => AddSourceEntry(EntryToLink(v, "source"));

    internal void AddTargetEntry(int entry)
    {
        ref var linked = ref _entries[entry];
        if ((linked.State & SeesTarget) != 0)
            return;

        // A source's estimate is made from the targets linked before it; a later target could make it too high.
        if (_phase == QueryPhase.LinkingSources)
            throw GiveUp(new InvalidOperationException("The targets of a query are linked before its sources."));

        _phase = QueryPhase.LinkingTargets;
        _pathFound = false;
        linked.State |= SeesTarget;
        Touch(ref linked, entry);
        _lastT = entry;
        var distance = Point.Distance(linked.X, linked.Y, _dstX, _dstY);
        for (var i = 0; i < _landmarkDist.Length; i++)
            _landmarkDist[i] = double.MinNative(_landmarkDist[i], LandmarkOf(entry, i) + distance);
    }

    internal void AddSourceEntry(int entry)
    {
        ref var linked = ref _entries[entry];
        if ((linked.State & Opened) != 0)
            return;

        _phase = QueryPhase.LinkingSources;
        _pathFound = false;
        Open(ref linked, entry, NoEntry, Point.Distance(linked.X, linked.Y, _srcX, _srcY));
        _lastS = entry;
    }

    /// <summary>The length of the shortest path, or <see cref="double.MaxValue"/>. Either way the links are used up.</summary>
    /// <exception cref="InvalidOperationException">
    /// The query was given up by another begun before this search, and that one has ended.
    /// </exception>
    public double Search()
    {
        RefuseIfGivenUp("search");

        var length = _lastS != NoEntry && _lastT != NoEntry && _componentOf[_lastS] == _componentOf[_lastT]
            ? RunToTarget()
            : double.MaxValue;

        EndQuery();
        _pathFound = length < double.MaxValue;
        return length;
    }

    /// <summary>Appends the path of the last successful search, target first, in horizontal and vertical steps.</summary>
    /// <exception cref="InvalidOperationException">The last search found no path, or a query has begun since.</exception>
    public List<Point> GetPath(List<Point> outList)
    {
        ArgumentNullException.ThrowIfNull(outList);
        if (!_pathFound)
            throw new InvalidOperationException("There is no path to give: the last search found none, or a query has begun since.");

        outList.Add(new Point(_dstX, _dstY));
        for (var vertex = _target.Pred; vertex is not null; vertex = vertex.Pred)
            Extend(outList, new Point(vertex.X, vertex.Y));

        Extend(outList, new Point(_srcX, _srcY));
        return outList;
    }

    private static void Extend(List<Point> path, Point next)
    {
        var last = path[^1];
        if (last.x != next.x && last.y != next.y)
            path.Add(new Point(next.x, last.y));
        if (last != next)
            path.Add(next);
    }

    private double RunToTarget()
    {
        var entries = _entries;
        var neighbours = _neighbours;
        while (_toVisit != NoEntry)
        {
            // The difference is whole, except that between the far ends of the coordinate range a weight loses its last bit.
            var current = _toVisit;
            ref var here = ref entries[current];
            var travelled = Math.Round(here.Weight - here.Heuristic);
            if (here.State == (SeesTarget | Opened))
            {
                _target.Pred = _vertexOf[current];
                return travelled + Point.Distance(here.X, here.Y, _dstX, _dstY);
            }

            here.State = Closed;
            _toVisit = Pop(entries, current);
            for (int k = _firstEdge[current], end = _firstEdge[current + 1]; k < end; k++)
            {
                var next = neighbours[k];
                ref var there = ref entries[next];
                if (there.State == Closed)
                    continue;

                var distance = travelled + Point.Distance(here.X, here.Y, there.X, there.Y);
                if (there.State < Opened)
                {
                    Open(ref there, next, current, distance);
                }
                else if (there.Weight > distance + there.Heuristic)
                {
                    there.Pred = current;
                    there.Weight = distance + there.Heuristic;
                    _toVisit = DecreaseKey(entries, _toVisit, next);
                }
            }
        }

        return double.MaxValue;
    }

    private void EndQuery()
    {
        Clear();
        _lastS = _lastT = NoEntry;
        _toVisit = NoEntry;
        Array.Fill(_landmarkDist, int.MaxValue);
        _phase = QueryPhase.Idle;
    }

    /// <summary>Drops the links of a query in progress, as a search would, and hands back the error that ends it.</summary>
    private Exception GiveUp(Exception error)
    {
        GiveUp();
        return error;
    }

    private void GiveUp()
    {
        // A query with nothing linked has changed nothing that a search resets.
        if (_phase > QueryPhase.Begun)
            EndQuery();
        _phase = QueryPhase.Idle;
    }

    /// <summary>The entry of a vertex that a caller links, in a copy that fits the graph.</summary>
    private int EntryToLink(Vertex v, string call)
    {
        if (v is null)
            throw GiveUp(new ArgumentNullException(nameof(v)));

        RefuseIfGivenUp(call);
        Prepare();
        return EntryOf(v);
    }

    private void RefuseIfGivenUp(string call)
    {
        if (_beganInTheMiddle && _phase == QueryPhase.Idle)
            throw GivenUpBefore(call);
    }

    /// <summary>
    /// Refuses a call of a query that was given up when another began in its middle. The other has ended, so the graph is
    /// idle already; what is left is to tell the caller once, and to keep the other's path from passing for this one's.
    /// </summary>
    private Exception GivenUpBefore(string call)
    {
        _beganInTheMiddle = false;
        _pathFound = false;
        return new InvalidOperationException(
            $"This {call} belongs to a query that was given up when another query began on the same graph before it had been "
                + "searched. Begin it again with SetSourceAndTarget.");
    }

    private void Open(ref Entry vertex, int entry, int from, double distance)
    {
        vertex.State |= Opened;
        vertex.Pred = from;
        vertex.Heuristic = HeuristicOf(vertex, entry);
        vertex.Weight = distance + vertex.Heuristic;
        _toVisit = Merge(_entries, _toVisit, entry);
        Touch(ref vertex, entry);
    }

    private void Touch(ref Entry vertex, int entry)
    {
        if (vertex.NextFree != NoEntry)
            return;

        vertex.NextFree = _touched;
        _touched = entry;
    }

    /// <summary>
    /// Resets the touched entries and leaves in their vertices what the search found: Pred, Weight and Heuristic of those
    /// opened, and no state or links. Stores are skipped where the value is there already, as a reference store is dear.
    /// </summary>
    private void Clear()
    {
        var entries = _entries;
        for (var entry = _touched; entry != ListEnd;)
        {
            ref var touched = ref entries[entry];
            var vertex = _vertexOf[entry];
            if (touched.State != SeesTarget)
            {
                var pred = touched.Pred == NoEntry ? null : _vertexOf[touched.Pred];
                if (vertex.Pred != pred)
                    vertex.Pred = pred;
                vertex.Weight = touched.Weight;
                vertex.Heuristic = touched.Heuristic;
            }

            vertex.Unlink();
            entry = touched.NextFree;
            touched.State = 0;
            touched.NextFree = NoEntry;
            touched.Left = touched.Right = touched.Parent = NoEntry;
        }

        _touched = ListEnd;
        ref var sentinel = ref entries[NoEntry];
        if (sentinel.Parent != Entry.Unwritten)
            Vertex.NIL.Parent = _vertexOf[sentinel.Parent];
        sentinel.Parent = Entry.Unwritten;
    }
}
