using Qel.Engine;

namespace Qel.Widgets;

/// <summary>An "image" of a package, tinted with "color". It appears as soon as its texture has arrived.</summary>
public class Picture : Widget
{
    public Picture() => Image = Node.Add(new Image { Enabled = false });

    public Sprite? Sprite => Image.Sprite;

    public Color Color
    {
        get => Image.Color;
        set => Image.Color = value;
    }

    internal Image Image { get; }

    private protected PackageItem? Item
    {
        get;
        set
        {
            field = value;
            Show(value?.Sprite);
        }
    }

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        Color = data.Color("color") ?? Color;
        Item = data.Item("image")?.OnBranch;
    }

    // An image without a sprite would draw a plain rectangle.
    private protected void Show(Sprite? sprite) => (Image.Sprite, Image.Enabled) = (sprite, sprite is not null);

    private protected override void OnStageChanged() => OnFrame();

    private protected override void OnFrame()
    {
        if (Item is not null && Item.Sprite != Sprite)
            Show(Item.Sprite);
    }
}
