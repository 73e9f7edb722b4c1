using System.Numerics;
using Qel.Engine;

namespace Qel.Testing;

/// <summary>A screen on which nothing changes, to measure what a frame costs by itself.</summary>
public static class SteadyScene
{
    /// <summary>50 images (plain, stretched and nine-sliced) on buttons, 5 wrapped texts, and a mouse resting on them.</summary>
    public static void Build()
    {
        var root = new SceneObject("Canvas", transform: new CanvasRect());
        root.Add(new Canvas { Scaler = new CanvasScaler(new Vector2(1080, 1920), Match: 0.5f) });
        root.Add<PointerSystem>();
        new SceneObject("Camera").Add<Camera>();

        var texture = new Texture(8, 8, new byte[8 * 8 * 4]);
        Sprite?[] sprites = [null, new(texture), new(texture) { Border = new Border(2, 2, 2, 2) }];
        for (var index = 0; index < 50; index++)
        {
            var rect = new CanvasRect { Offset = new Vector2(index % 5 * 110, index / 5 * 90), Size = new Vector2(100, 80) };
            var tile = new SceneObject("Tile", root, rect);
            tile.Add(new Image { Sprite = sprites[index % sprites.Length] });
            tile.Add<Button>();
            if (index % 10 == 0)
                new SceneObject("Caption", tile, CanvasRect.Stretched()).Add(new Label { Text = $"Tile number {index}" });
        }

        FrameLoop.Current.Host.Pointer.Enqueue(new PointerInput(PointerAction.Move, root.Children[0].Rect.ScreenCenter));
    }
}
