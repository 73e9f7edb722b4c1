using Qel.Engine;

namespace Qel.Widgets;

/// <summary>A rectangle of one "color" or, without one, a placeholder in which a live scene object can be shown.</summary>
public sealed class Graph : Widget
{
    private readonly Image _image;

    public Graph() => _image = Node.Add(new Image { Color = default, CatchesPointer = false });

    public Color Color
    {
        get => _image.Color;
        set => (_image.Color, _image.CatchesPointer) = (value, value.A > 0);
    }

    /// <summary>Shown with its origin on the graph's pivot. The graph disposes the view that it lets go of.</summary>
    public SceneObjectView? Content
    {
        get;
        set
        {
            if (field == value)
                return;

            field?.Dispose();
            field = value;
            value?.Node.SetParent(Node);
        }
    }

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        Color = data.Color("color") ?? Color;
    }

    protected override void OnDispose() => Content = null;
}
