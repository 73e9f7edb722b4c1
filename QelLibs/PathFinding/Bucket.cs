namespace PathFinding;

/// <summary>The corners that see a split line between the rows <see cref="Y0"/> and <see cref="Y1"/>.</summary>
public class Bucket(int y0, int y1, Vertex? top, Vertex? bottom, List<Vertex> left, List<Vertex> right, List<Vertex> on)
{
    public int Y0 { get; } = y0;

    public int Y1 { get; } = y1;

    /// <summary>The vertex on the line at <see cref="Y0"/>; null when that cell is blocked.</summary>
    public Vertex? Top { get; } = top;

    /// <summary>The vertex on the line at <see cref="Y1"/>; null when that cell is blocked.</summary>
    public Vertex? Bottom { get; } = bottom;

    public List<Vertex> Left { get; } = left ?? throw new ArgumentNullException(nameof(left));

    public List<Vertex> Right { get; } = right ?? throw new ArgumentNullException(nameof(right));

    /// <summary>The vertices on the line, <see cref="Top"/> and <see cref="Bottom"/> among them.</summary>
    public List<Vertex> On { get; } = on ?? throw new ArgumentNullException(nameof(on));
}
