namespace PathFinding;

/// <summary>Orders vertices by X, then Y.</summary>
public sealed class VertexComparer : IComparer<Vertex>
{
    public static readonly VertexComparer Instance = new();

    public int Compare(Vertex? a, Vertex? b) => (a!.X, a.Y).CompareTo((b!.X, b.Y));
}
