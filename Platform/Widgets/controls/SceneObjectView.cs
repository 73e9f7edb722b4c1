using Qel.Engine;

namespace Qel.Widgets;

/// <summary>Shows a live scene object in a <see cref="Graph"/>, in the UI's own draw order. It borrows the object.</summary>
public sealed class SceneObjectView : IDisposable
{
    public SceneObjectView(SceneObject target)
    {
        Node.KeepAcrossScenes();
        Target = target;
    }

    /// <summary>An object that is let go of becomes a root again.</summary>
    public SceneObject? Target
    {
        get;
        set
        {
            if (field is { IsDestroyed: false } && field.Parent == Node)
                field.SetParent(null);

            field = value;
            value?.SetParent(Node);
        }
    }

    internal SceneObject Node { get; } = new(nameof(SceneObjectView));

    public void MoveToLayer(int layer)
    {
        foreach (var node in Node.Tree())
            node.Layer = layer;
    }

    public void Dispose()
    {
        Target = null;
        Node.Destroy();
    }
}
