using System.Numerics;

namespace Qel.Engine;

/// <summary>A component that draws. Parents draw before their children, and siblings in their order.</summary>
public abstract class Renderer : Component
{
    public Color Color { get; set; } = Color.White;

    public Bounds WorldBounds => new Bounds(new Vector3(Area.Min, 0), new Vector3(Area.Max, 0)).Map(Transform.ToWorld);

    /// <summary>What is drawn on, in the object's space.</summary>
    protected abstract Rect Area { get; }

    /// <summary>Must not change the scene tree.</summary>
    protected internal abstract void Draw(in Painter painter);
}
