using System.Numerics;

namespace Qel.Engine;

/// <summary>Marks a box in the object's space. The engine has no physics: it only answers where the box is.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public Bounds WorldBounds => new Bounds(Center - Size / 2, Center + Size / 2).Map(Transform.ToWorld);
}

/// <summary>The flat counterpart of <see cref="BoxCollider"/>.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Center { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public Bounds WorldBounds =>
        new Bounds(new Vector3(Center - Size / 2, 0), new Vector3(Center + Size / 2, 0)).Map(Transform.ToWorld);
}
