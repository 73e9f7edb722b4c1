using System.Numerics;
using GameMain;
using Qel.Engine;

namespace Sample;

/// <summary>Draws a unit, with the sprite that the sprite-collection cache hands it.</summary>
internal sealed class UnitView : ISetSpriteObject
{
    private readonly Unit _unit;
    private readonly SceneObject _node;
    private readonly Image _halo;
    private readonly Image _body;

    public UnitView(Unit unit, string spritePath, SceneObject board, Sprite? halo)
    {
        (_unit, SpritePath) = (unit, spritePath);
        _node = board.AddNode(spritePath, Vector2.Zero, Vector2.Zero);
        _halo = _node.AddImage(halo, Vector2.Zero, new Vector2(104));
        _body = _node.AddImage(null, Vector2.Zero, new Vector2(52));
        GameModule.SpriteCollection.SetSprite(this);
    }

    public string SpritePath { get; }

    public string CollectionPath => GardenScreen.SpritesPath;

    public void SetSprite(Sprite? sprite) => _body.Show(sprite);

    public bool IsCanRelease() => _node.IsDestroyed;

    public void Clear() { }

    /// <param name="tickFraction">How far this frame is from the last tick towards the next.</param>
    public void Refresh(float tickFraction)
    {
        var (from, to) = (BoardView.PlaceOf(_unit.PreviousPosition), BoardView.PlaceOf(_unit.Position));
        var place = _node.Rect.Offset = Vector2.Lerp(from, to, tickFraction);

        // One hop for each cell of the way, so it ends on the ground; at rest, a slow breath.
        var hop = MathF.Abs(MathF.Sin((place.X + place.Y) / BoardView.CellSize * MathF.PI));
        var breath = 0.03f * (float)Math.Sin(3 * EngineTime.Seconds + place.X);
        _body.Object.Rect.Offset = new Vector2(0, 3 + 5 * hop);
        _body.Transform.LocalScale = new Vector3(1 - breath, 1 + breath, 1);
        _halo.Color = Color.White with { A = _unit.Glow.AsFloat() };
    }
}
