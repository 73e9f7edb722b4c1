using QelLibs;

namespace PathFinding;

/// <summary>
/// Traces the outlines of a matrix's non-zero cells. In an outline point, X is the matrix's second index and Y its first.
/// The lists are temporaries of <see cref="QelAllocator"/>: use them at once and do not keep them.
/// </summary>
public static partial class Countour2D
{
    /// <summary>Every closed outline, those of holes included.</summary>
    public static List<Polygon> GetContours(int[,] a, bool clockwise)
    {
        ArgumentNullException.ThrowIfNull(a);
        var segments = GetParallelCountours(a, 0);
        var horizontal = GetVertices(segments);
        var vertical = GetVertices(GetParallelCountours(a.Transpose(), 1));

        // One horizontal and one vertical piece meet at each turn, so sorting lines their ends up in pairs.
        Array.Sort(horizontal, VertexComparer.Instance);
        Array.Sort(vertical, VertexComparer.Instance);
        foreach (var (h, v) in horizontal.Zip(vertical))
        {
            var (first, second) = h.Orientation == 1 ? (h.Segment, v.Segment) : (v.Segment, h.Segment);
            first.Next = second;
            second.Prev = first;
        }

        var polygons = QelAllocator.AllocTemp<List<Polygon>>();
        foreach (var segment in segments)
        {
            if (!segment.Visited)
                polygons.Add(Walk(segment, clockwise));
        }

        return polygons;
    }

    /// <summary>The outline pieces along the second index. One with its solid side before its line runs backwards.</summary>
    public static List<Segment> GetParallelCountours(int[,] a, int direction)
    {
        ArgumentNullException.ThrowIfNull(a);
        var segments = QelAllocator.AllocTemp<List<Segment>>();
        int rows = a.GetLength(0), columns = a.GetLength(1);
        for (var line = 0; line <= rows; line++)
        {
            int runSide = 0, runStart = 0;
            for (var j = 0; j <= columns; j++)
            {
                var side = Solid(line, j) - Solid(line - 1, j);
                if (side == runSide)
                    continue;

                if (runSide != 0)
                    segments.Add(runSide > 0 ? new(runStart, j, direction, line) : new(j, runStart, direction, line));
                (runSide, runStart) = (side, j);
            }
        }

        return segments;

        int Solid(int i, int j) => i >= 0 && i < rows && j < columns && a[i, j] != 0 ? 1 : 0;
    }

    /// <summary>The start and the end of each segment.</summary>
    public static Vertex[] GetVertices(List<Segment> segments)
    {
        ArgumentNullException.ThrowIfNull(segments);
        var vertices = new Vertex[2 * segments.Count];
        for (var i = 0; i < segments.Count; i++)
        {
            vertices[2 * i] = EndOf(segments[i], segments[i].Start, 0);
            vertices[2 * i + 1] = EndOf(segments[i], segments[i].End, 1);
        }

        return vertices;

        static Vertex EndOf(Segment s, int position, int orientation) =>
            s.Direction == 0 ? new(position, s.Height, s, orientation) : new(s.Height, position, s, orientation);
    }

    /// <summary>Follows linked segments until it meets a visited one, marking them as it goes.</summary>
    public static Polygon Walk(Segment s, bool clockwise)
    {
        var polygon = new Polygon();
        for (var piece = s; piece is { Visited: false }; piece = clockwise ? piece.Next : piece.Prev)
        {
            // Transposing mirrors an outline, so a vertical piece is entered at its End.
            piece.Visited = true;
            polygon.Points.Add(piece.Direction <= 0 ? new(piece.Start, piece.Height) : new(piece.Height, piece.End));
        }

        return polygon;
    }
}
