namespace PathFinding;

/// <summary>A grid cell on a path.</summary>
public struct Point(int x, int y) : IEquatable<Point>
{
    public int x = x;
    public int y = y;

    public static Point Create(int x, int y) => new(x, y);

    public static bool operator ==(Point a, Point b) => a.Equals(b);

    public static bool operator !=(Point a, Point b) => !a.Equals(b);

    public readonly bool Equals(Point other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Point other && Equals(other);

    public override readonly int GetHashCode() => (x * 33) ^ y;

    public override readonly string ToString() => FormattableString.Invariant($"({x},{y})");

    /// <summary>The steps along x plus those along y; in doubles, which hold them exactly for any two cells.</summary>
    internal static double Distance(double ax, double ay, double bx, double by) => Math.Abs(ax - bx) + Math.Abs(ay - by);
}
