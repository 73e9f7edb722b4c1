using System.Runtime.InteropServices;

namespace PathFinding;

public partial class Graph
{
    // Vertex.State in a query. The first two are flags; the last replaces them.
    private const int SeesTarget = 1;
    private const int Opened = 2;
    private const int Closed = 4;

    // Stands for the target point: its Pred starts the path, and it is always the tail of the touched list.
    private readonly Vertex _target = new(0, 0);
    private readonly double[] _landmarkDist = LandmarksHelper.Clone();

    private Vertex _freeList;
    private Vertex _toVisit = Vertex.NIL;
    private Vertex? _lastS;
    private Vertex? _lastT;
    private int _srcX;
    private int _srcY;
    private int _dstX;
    private int _dstY;

    public Graph() => _freeList = _target;

    public void SetSourceAndTarget(int sx, int sy, int tx, int ty) => (_srcX, _srcY, _dstX, _dstY) = (sx, sy, tx, ty);

    /// <summary>Links a vertex that sees the target. The estimates rest on these links, so they come before any source.</summary>
    public void AddTarget(Vertex v)
    {
        if ((v.State & SeesTarget) != 0)
            return;

        v.State |= SeesTarget;
        _freeList = Vertex.Insert(_freeList, v);
        _lastT = v;
        var distance = v.DistanceTo(_dstX, _dstY);
        for (var i = 0; i < _landmarkDist.Length; i++)
            _landmarkDist[i] = double.MinNative(_landmarkDist[i], v.Landmark[i] + distance);
    }

    /// <summary>Links a vertex that sees the source.</summary>
    public void AddSource(Vertex v)
    {
        if ((v.State & Opened) != 0)
            return;

        Open(v, null, v.DistanceTo(_srcX, _srcY));
        _lastS = v;
    }

    /// <summary>The length of the shortest path, or <see cref="double.MaxValue"/>. Either way the links are used up.</summary>
    public double Search()
    {
        var length = _lastS is not null && _lastS.Component == _lastT?.Component ? RunToTarget() : double.MaxValue;

        Vertex.Clear(_freeList);
        _freeList = _target;
        _lastS = _lastT = null;
        _toVisit = Vertex.NIL;
        Array.Fill(_landmarkDist, int.MaxValue);
        return length;
    }

    /// <summary>Appends the path of the last successful search, target first, in horizontal and vertical steps.</summary>
    public List<Point> GetPath(List<Point> outList)
    {
        ArgumentNullException.ThrowIfNull(outList);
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
        while (_toVisit != Vertex.NIL)
        {
            // The difference is whole, except that between the far ends of the coordinate range a weight loses its last bit.
            var current = _toVisit;
            var travelled = Math.Round(current.Weight - current.Heuristic);
            if (current.State == (SeesTarget | Opened))
            {
                _target.Pred = current;
                return travelled + current.DistanceTo(_dstX, _dstY);
            }

            current.State = Closed;
            _toVisit = Vertex.Pop(current);
            foreach (var next in CollectionsMarshal.AsSpan(current.Edges))
            {
                if (next.State == Closed)
                    continue;

                var distance = travelled + current.DistanceTo(next.X, next.Y);
                if (next.State < Opened)
                {
                    Open(next, current, distance);
                }
                else if (next.Weight > distance + next.Heuristic)
                {
                    next.Pred = current;
                    next.Weight = distance + next.Heuristic;
                    _toVisit = Vertex.DecreaseKey(_toVisit, next);
                }
            }
        }

        return double.MaxValue;
    }

    private void Open(Vertex vertex, Vertex? from, double distance)
    {
        vertex.State |= Opened;
        vertex.Pred = from;
        vertex.Heuristic = Heuristic.Run(_landmarkDist, _dstX, _dstY, vertex);
        vertex.Weight = distance + vertex.Heuristic;
        _toVisit = Vertex.Push(_toVisit, vertex);
        _freeList = Vertex.Insert(_freeList, vertex);
    }
}
