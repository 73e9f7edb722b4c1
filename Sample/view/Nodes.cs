using System.Numerics;
using Qel.Engine;

namespace Sample;

/// <summary>Makes canvas nodes, placed by their middle from the middle of their parent.</summary>
internal static class Nodes
{
    public static SceneObject AddNode(this SceneObject parent, string name, Vector2 place, Vector2 size) =>
        new(name, parent, new CanvasRect { Offset = place, Size = size });

    /// <summary>Without a sprite, the image stays hidden until <see cref="Show"/> gives it one.</summary>
    public static Image AddImage(this SceneObject parent, Sprite? sprite, Vector2 place, Vector2 size) =>
        parent.AddNode("Image", place, size).Add(new Image { Sprite = sprite, Enabled = sprite is not null, BorderScale = 0.5f });

    public static Label AddLabel(this SceneObject parent, string text, Vector2 place, float fontSize, Color color) =>
        parent.AddNode("Label", place, new Vector2(440, fontSize))
            .Add(new Label { Text = text, FontSize = fontSize, Color = color, Wraps = false, CatchesPointer = false });

    public static void Show(this Image image, Sprite? sprite) => (image.Sprite, image.Enabled) = (sprite, sprite is not null);
}
