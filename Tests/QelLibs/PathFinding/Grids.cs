/*
 * Makes grids indexed [x, y], with 0 for a free cell and 1 for a blocked one, and measures
 * distances in them without the planner. Cells are set by a predicate given to Create, by
 * rectangles drawn with Fill, or by both. Randomness comes only from the Random passed in, so a
 * seed gives the same grid again as long as the order of the draws is kept.
 */
using System.IO.Compression;

namespace PathFinding.Tests;

/// <summary>Seeded grids for the tests and the benchmarks, and breadth-first distances to check paths against.</summary>
internal static class Grids
{
    /// <summary>
    /// Negative, so that it cannot be taken for a distance; the start itself has 0.
    /// </summary>
    public const int Unreachable = -1;

    /// <summary>
    /// Maze picks from these by index, so another order would dig other mazes from the same seed.
    /// </summary>
    private static readonly (int X, int Y)[] _steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    public static int[,] Create(int width, int height, Func<int, int, bool> isBlocked)
    {
        var grid = new int[width, height];
        // Column by column: a predicate that draws random numbers gives another grid if this order
        // changes.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                grid[x, y] = isBlocked(x, y) ? 1 : 0;
        }

        return grid;
    }

    public static int[,] Noise(Random random, int width, int height, double density) =>
        Create(width, height, (_, _) => random.NextDouble() < density);

    /// <summary>Blocked cells that touch only at their corners.</summary>
    public static int[,] Diagonals(Random random, int width, int height) =>
        Create(width, height, (x, y) => (x + y) % 2 == 0 && random.Next(5) < 2);

    /// <summary>Square rooms inside a walled border; most walls have a door, so a few rooms are sealed.</summary>
    public static int[,] Rooms(Random random, int width, int height, int roomSize)
    {
        var grid = Create(width, height, (x, y) => x % roomSize == 0 || y % roomSize == 0 || x == width - 1 || y == height - 1);
        for (var x = 0; x < width; x += roomSize)
        {
            for (var y = 0; y < height; y += roomSize)
            {
                // A wall gets a door 4 times in 5. The offset runs from 1 to roomSize - 1, which
                // keeps the door off the crossings: with rooms of 8, the wall at x = 8 below y =
                // 16 opens somewhere from 17 to 23.
                if (x > 0 && random.Next(5) > 0)
                    Fill(grid, x, y + random.Next(1, roomSize), 1, 1, 0);
                if (y > 0 && random.Next(5) > 0)
                    Fill(grid, x + random.Next(1, roomSize), y, 1, 1, 0);
            }
        }

        return grid;
    }

    /// <summary>Overlapping rectangles, some of them cut by the border.</summary>
    public static int[,] Blocks(Random random, int width, int height, int count, int largest)
    {
        var grid = new int[width, height];
        for (var i = 0; i < count; i++)
            Fill(grid, random.Next(width), random.Next(height), random.Next(largest) + 1, random.Next(largest) + 1, 1);
        return grid;
    }

    /// <summary>A maze without loops, dug depth first.</summary>
    public static int[,] Maze(Random random, int width, int height, int corridor)
    {
        var grid = Create(width, height, (_, _) => true);
        // The extra cell is the wall between corridors: with a corridor of 2 they begin at 0, 3
        // and 6, and columns 2 and 5 are wall unless a passage is dug through.
        var pitch = corridor + 1;
        // The first cell is dug along with the first passage, so a grid with no room for a second
        // cell stays blocked all over.
        var trail = new Stack<(int X, int Y)>([(0, 0)]);
        while (trail.TryPeek(out var here))
        {
            var undug = _steps
                .Select(step => (X: here.X + step.X * pitch, Y: here.Y + step.Y * pitch))
                .Where(cell => Contains(grid, cell.X, cell.Y) && grid[cell.X, cell.Y] != 0)
                .ToList();
            // At a dead end, go back along the trail to a cell that still has an undug neighbour;
            // the maze is done when the trail is empty.
            if (undug.Count == 0)
            {
                trail.Pop();
                continue;
            }

            var (x, y) = undug[random.Next(undug.Count)];
            // Starting at the smaller corner serves all four directions. From (3,3) to (0,3) with
            // a corridor of 2, this clears x 0 to 4 and y 3 to 4.
            var (left, top) = (Math.Min(x, here.X), Math.Min(y, here.Y));
            Fill(grid, left, top, Math.Abs(x - here.X) + corridor, Math.Abs(y - here.Y) + corridor, 0);
            trail.Push((x, y));
        }

        return grid;
    }

    /// <summary>
    /// A gzipped grid map: four header lines, then a line for each y with a character for each x; '.', 'G' and 'S' are free.
    /// </summary>
    public static int[,] ReadMap(string file)
    {
        using var reader = new StreamReader(new GZipStream(File.OpenRead(file), CompressionMode.Decompress));
        var lines = reader.ReadToEnd().Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        // Each row must have the stated width and their number the stated height, or rows[y][x]
        // below could run out of range.
        if (lines is not [_, var height, var width, "map", .. var rows and not []]
            || height != $"height {rows.Length}"
            || rows.Any(row => width != $"width {row.Length}"))
        {
            throw new InvalidDataException($"{file} is not a grid map of the size that it states.");
        }

        return Create(rows[0].Length, rows.Length, (x, y) => rows[y][x] is not ('.' or 'G' or 'S'));
    }

    public static Point AnyCell(Random random, int[,] grid) =>
        new(random.Next(grid.GetLength(0)), random.Next(grid.GetLength(1)));

    /// <summary>The steps from one cell to every cell. From a blocked cell everything is unreachable.</summary>
    public static int[,] DistancesFrom(Point start, int[,] grid)
    {
        var distances = new int[grid.GetLength(0), grid.GetLength(1)];
        Fill(distances, 0, 0, grid.GetLength(0), grid.GetLength(1), Unreachable);
        var queue = new Queue<Point>();
        // Reach refuses a blocked start, which leaves the queue empty and every cell unreachable.
        Reach(start.x, start.y, 0);
        while (queue.TryDequeue(out var cell))
        {
            foreach (var step in _steps)
                Reach(cell.x + step.X, cell.y + step.Y, distances[cell.x, cell.y] + 1);
        }

        return distances;

        void Reach(int x, int y, int distance)
        {
            // Cells leave the queue in order of distance, so the first distance that a cell gets
            // is its shortest and must not be replaced.
            if (!Contains(grid, x, y) || grid[x, y] != 0 || distances[x, y] != Unreachable)
                return;

            distances[x, y] = distance;
            queue.Enqueue(new Point(x, y));
        }
    }

    private static bool Contains(int[,] grid, int x, int y) =>
        x >= 0 && x < grid.GetLength(0) && y >= 0 && y < grid.GetLength(1);

    /// <summary>
    /// Cuts the rectangle off at the right and bottom edges only, so left and top must not be
    /// negative.
    /// </summary>
    private static void Fill(int[,] grid, int left, int top, int width, int height, int value)
    {
        for (var x = left; x < Math.Min(left + width, grid.GetLength(0)); x++)
        {
            for (var y = top; y < Math.Min(top + height, grid.GetLength(1)); y++)
                grid[x, y] = value;
        }
    }
}
