namespace PathFinding;

/// <summary>An end of the partition tree: corners so few that each is joined to every other that it sees.</summary>
public class Leaf : Node
{
    public Leaf(List<Vertex> verts) : base(0, null, null, null) => Verts = verts ?? throw new ArgumentNullException(nameof(verts));
}
