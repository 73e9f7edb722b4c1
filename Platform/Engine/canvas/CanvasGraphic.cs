namespace Qel.Engine;

/// <summary>A renderer that fills the rectangle of a canvas node, and that the pointer can hit.</summary>
public abstract class CanvasGraphic : Renderer
{
    public bool CatchesPointer { get; set; } = true;

    protected sealed override Rect Area => Object.Rect.Area;
}
