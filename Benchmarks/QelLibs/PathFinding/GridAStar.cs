using System.Runtime.CompilerServices;
using PathFinding;

namespace Benchmarks;

/// <summary>
/// The planner's yardstick: A* over the cells themselves, tuned as such a search usually is. The grid is flat and walled,
/// nothing is cleared or allocated between queries, a heap entry is one integer, and ties go towards the target.
/// </summary>
internal sealed class GridAStar
{
    // A heap entry holds, from the top, the estimated total, the estimate of the way left, and the cell's x and y.
    private const int CoordinateBits = 12;
    private const int CoordinateMask = (1 << CoordinateBits) - 1;
    private const int RemainingShift = 2 * CoordinateBits;
    private const int TotalShift = RemainingShift + CoordinateBits + 1;
    private const int Wall = int.MaxValue;

    private readonly int _stride;
    private readonly Cell[] _cells;
    private readonly long[] _heap;
    private int _count;
    private int _query;
    private Point _target;

    public GridAStar(int[,] grid)
    {
        int width = grid.GetLength(0), height = grid.GetLength(1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Math.Max(width, height), CoordinateMask + 1, nameof(grid));
        _stride = width + 2;
        _cells = new Cell[_stride * (height + 2)];

        // A cell is queued at most twice: an estimated total only ever falls by the one detour of two steps.
        _heap = new long[2 * _cells.Length];
        Array.Fill(_cells, new Cell(Wall, 0));
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                _cells[IndexOf(x, y)].Query = grid[x, y] == 0 ? 0 : Wall;
        }
    }

    /// <summary>Answers as the planner does, except that the path lists every cell.</summary>
    public double Search(Point start, Point target, List<Point> outPath)
    {
        _query++;
        _count = 0;
        _target = target;
        Reach(IndexOf(start.x, start.y), start.x, start.y, 0);
        while (_count > 0)
        {
            var entry = Pop();
            int x = (int)(entry >> CoordinateBits) & CoordinateMask, y = (int)entry & CoordinateMask;
            var remaining = (int)(entry >> RemainingShift) & (2 * CoordinateMask + 1);
            var distance = (int)(entry >> TotalShift) - remaining;
            var index = IndexOf(x, y);
            if (distance > _cells[index].Distance)
                continue;

            if (remaining == 0)
            {
                AppendPath(outPath, distance);
                return distance;
            }

            Reach(index + 1, x + 1, y, distance + 1);
            Reach(index - 1, x - 1, y, distance + 1);
            Reach(index + _stride, x, y + 1, distance + 1);
            Reach(index - _stride, x, y - 1, distance + 1);
        }

        return double.MaxValue;
    }

    private int IndexOf(int x, int y) => (y + 1) * _stride + x + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reach(int index, int x, int y, int distance)
    {
        // A wall looks like a cell that every query has reached at no cost, so it needs no test of its own.
        ref var cell = ref _cells[index];
        if (cell.Query >= _query && cell.Distance <= distance)
            return;

        cell = new Cell(_query, distance);
        long remaining = Math.Abs(x - _target.x) + Math.Abs(y - _target.y);
        Push(((distance + remaining) << TotalShift) + (remaining << RemainingShift) + (x << CoordinateBits) + y);
    }

    /// <summary>Walks back along falling distances, which spares the search a store for each cell's parent.</summary>
    private void AppendPath(List<Point> path, int distance)
    {
        var (x, y) = (_target.x, _target.y);
        path.Add(_target);
        while (--distance >= 0)
        {
            var index = IndexOf(x, y);
            var before = new Cell(_query, distance);
            if (_cells[index - 1] == before)
                x--;
            else if (_cells[index + 1] == before)
                x++;
            else
                y += _cells[index - _stride] == before ? -1 : 1;
            path.Add(new Point(x, y));
        }
    }

    private void Push(long entry)
    {
        var heap = _heap;
        var hole = _count++;
        for (int parent; hole > 0 && heap[parent = (hole - 1) >> 1] > entry; hole = parent)
            heap[hole] = heap[parent];
        heap[hole] = entry;
    }

    private long Pop()
    {
        var heap = _heap;
        var count = --_count;
        var (top, last) = (heap[0], heap[count]);
        var hole = 0;
        for (int child; (child = 2 * hole + 1) < count; hole = child)
        {
            // The slot after the end still holds the last entry, so the right child can be read without a test or a branch.
            child += heap[child + 1] < heap[child] ? 1 : 0;
            if (heap[child] >= last)
                break;

            heap[hole] = heap[child];
        }

        heap[hole] = last;
        return top;
    }

    /// <summary>The best distance from the start, valid for the query that wrote it.</summary>
    private record struct Cell(int Query, int Distance);
}
