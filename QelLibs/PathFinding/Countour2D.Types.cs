namespace PathFinding;

public static partial class Countour2D
{
    /// <summary>A point on the lines between cells. Index 0 is X; any other index is Y.</summary>
    public struct Point<T>(T x, T y)
    {
        public T X = x;
        public T Y = y;

        public T this[int index]
        {
            readonly get => index == 0 ? X : Y;
            set => (index == 0 ? ref X : ref Y) = value;
        }

        public static implicit operator T[](Point<T> point) => [point.X, point.Y];
    }

    /// <summary>A straight piece of an outline, lying on the line between cells that <see cref="Height"/> names.</summary>
    public class Segment(int start, int end, int direction, int height)
    {
        public int Start = start;
        public int End = end;

        /// <summary>0 along the matrix's second index, 1 along its first.</summary>
        public int Direction = direction;

        public int Height = height;
        public bool Visited;
        public Segment? Next;
        public Segment? Prev;
    }

    /// <summary>An end of a segment.</summary>
    public struct Vertex(int x, int y, Segment segment, int orientation)
    {
        public int X = x;
        public int Y = y;
        public Segment Segment = segment;

        /// <summary>0 for the segment's start, 1 for its end.</summary>
        public int Orientation = orientation;
    }

    /// <summary>A closed outline: its turns in walking order.</summary>
    public class Polygon
    {
        public List<Point<int>> Points { get; } = [];
    }

    /// <summary>Orders segment ends by X, then Y, with starts before ends.</summary>
    public sealed class VertexComparer : IComparer<Vertex>
    {
        public static readonly VertexComparer Instance = new();

        public int Compare(Vertex a, Vertex b) => (a.X, a.Y, a.Orientation).CompareTo((b.X, b.Y, b.Orientation));
    }
}
