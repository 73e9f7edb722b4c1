using System.Diagnostics.CodeAnalysis;

namespace PathFinding;

/// <summary>A vertical line of the partition tree, with the vertices through which paths cross it.</summary>
public class Node(int x, List<Bucket>? buckets, Node? left, Node? right)
{
    public int X { get; } = x;

    /// <summary>The corners that see the line, ordered by y. Null in a leaf.</summary>
    public List<Bucket>? Buckets { get; } = buckets;

    /// <summary>The tree of the corners with a smaller x; null when there are none.</summary>
    public Node? Left { get; } = left;

    /// <summary>The tree of the corners with a greater x; null when there are none.</summary>
    public Node? Right { get; } = right;

    /// <summary>Null except in a leaf.</summary>
    public List<Vertex>? Verts { get; protected init; }

    [MemberNotNullWhen(true, nameof(Verts))]
    [MemberNotNullWhen(false, nameof(Buckets))]
    public bool Leaf => Verts is not null;
}
