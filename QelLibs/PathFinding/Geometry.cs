using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace PathFinding;

/// <summary>
/// What a planner knows of a grid's obstacles: the cells where a shortest path may have to turn, and whether a box of cells
/// is free, in constant time. Everything outside the grid is free.
/// </summary>
public class Geometry
{
    /// <summary>The free cells diagonally outside convex obstacle corners, as [x, y], ordered by x and then y.</summary>
    public readonly List<int[]> corners;

    // The integral image, flat and behind a border of zeros: entry (x, y) counts the blocked cells before x and before y.
    private readonly int[] _blockedBefore;
    private readonly int _width;
    private readonly int _height;

    /// <param name="grid">The integral image of the blocked cells.</param>
    public Geometry(List<int[]> corners, int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(grid);
        this.corners = corners;
        _width = grid.GetLength(0);
        _height = grid.GetLength(1);
        _blockedBefore = new int[(_width + 1) * (_height + 1)];
        for (var x = 0; x < _width; x++)
        {
            for (var y = 0; y < _height; y++)
                _blockedBefore[(x + 1) * (_height + 1) + y + 1] = grid[x, y];
        }
    }

    /// <summary>
    /// A cell <c>grid[x, y]</c> is free at 0 and blocked above it. A negative cell shapes the outlines like a blocked one,
    /// yet blocks no box.
    /// </summary>
    public static Geometry CreateGeometry(int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var blocked = new int[grid.GetLength(0), grid.GetLength(1)];
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            for (var y = 0; y < grid.GetLength(1); y++)
                blocked[x, y] = grid[x, y] > 0 ? 1 : 0;
        }

        return new Geometry(FindCorners(grid), blocked.IntegralSum());
    }

    /// <summary>Writes a matrix as text, one line for each first index. For debugging.</summary>
    public static void saveMatrix(int[,] img, string filename)
    {
        ArgumentNullException.ThrowIfNull(img);
        var text = new StringBuilder();
        for (var i = 0; i < img.GetLength(0); i++)
        {
            for (var j = 0; j < img.GetLength(1); j++)
                text.Append(CultureInfo.InvariantCulture, $"{img[i, j]}{(j == img.GetLength(1) - 1 ? '\n' : ' ')}");
        }

        File.WriteAllText(filename, text.ToString());
    }

    /// <summary>True when the box that two cells span, both included, holds a blocked cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool StabBox(int ax, int ay, int bx, int by)
    {
        int left = LineBefore(Math.Min(ax, bx), _width), right = LineAfter(Math.Max(ax, bx), _width);
        int top = LineBefore(Math.Min(ay, by), _height), bottom = LineAfter(Math.Max(ay, by), _height);
        return BlockedBefore(left, top) + BlockedBefore(right, bottom) > BlockedBefore(left, bottom) + BlockedBefore(right, top);
    }

    public bool StabRay(int vx, int vy, int x) => StabBox(vx, vy, x, vy);

    public bool StabTile(int x, int y) => StabBox(x, y, x, y);

    /// <summary>How many blocked cells lie at or before both x and y.</summary>
    public int integrate(int x, int y) => BlockedBefore(LineAfter(x, _width), LineAfter(y, _height));

    // Both clamp before they add, so that no coordinate overflows.
    private static int LineBefore(int cell, int extent) => Math.Min(Math.Max(cell, 0), extent);

    private static int LineAfter(int cell, int extent) => Math.Min(Math.Max(cell, -1), extent - 1) + 1;

    private int BlockedBefore(int x, int y) => _blockedBefore[x * (_height + 1) + y];

    private static List<int[]> FindCorners(int[,] grid)
    {
        var cells = new HashSet<(int X, int Y)>();
        foreach (var polygon in Countour2D.GetContours(grid.Transpose(), clockwise: false))
        {
            var points = polygon.Points;
            for (var i = 0; i < points.Count; i++)
            {
                var (a, b, c) = (points[(i + points.Count - 1) % points.Count], points[i], points[(i + 1) % points.Count]);
                if (Orientation.Orientation3(a, b, c) <= 0)
                    continue;

                int x = CellOutside(a.X, b.X, c.X), y = CellOutside(a.Y, b.Y, c.Y);
                if (x >= 0 && x < grid.GetLength(0) && y >= 0 && y < grid.GetLength(1) && grid[x, y] == 0)
                    cells.Add((x, y));
            }
        }

        return [.. cells.Order(CornerCompare.Instance).Select(cell => new[] { cell.X, cell.Y })];

        // Along each axis just one of a turn's two neighbours lies apart from it, and the obstacle is on that side.
        static int CellOutside(int before, int turn, int after) => turn < (before != turn ? before : after) ? turn - 1 : turn;
    }

    /// <summary>Orders cells by x, then y.</summary>
    public sealed class CornerCompare : IComparer<(int X, int Y)>
    {
        public static readonly CornerCompare Instance = new();

        public int Compare((int X, int Y) a, (int X, int Y) b) => a.CompareTo(b);
    }
}
