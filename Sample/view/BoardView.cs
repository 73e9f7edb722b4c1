/*
 * Builds the board's images once in OnCreate; from then on Refresh, which GardenScreen calls each
 * frame after its ticks, only animates them. Presses travel the other way: OnPointerDown turns one
 * into cell coordinates and gives it to Garden.Order. The garden's events come back to place the
 * marker and to restart the flash, whose age is the state that the listener and Refresh share.
 */
using System.Numerics;
using PathFinding;
using Qel.Engine;

namespace Sample;

/// <summary>Draws the garden, and turns a press on it into an order.</summary>
internal sealed class BoardView(Garden garden, SpriteCollection sprites) : PointerListener
{
    public const float CellSize = 44;

    private const float FlashSeconds = 0.6f;

    private static readonly Vector2 Middle = new((Garden.Side - 1) / 2f);

    private UnitView[] _units = [];
    private Image _marker = null!;
    private Image _flash = null!;
    /// <summary>
    /// Begins at its end, so no flash shows until the garden reports one and sets this to 0.
    /// </summary>
    private float _flashAgeSeconds = FlashSeconds;

    /// <summary>Lies on the lawn, under all that stands there.</summary>
    public Image Decor { get; private set; } = null!;

    protected override PointerEvents Events => PointerEvents.Press;

    public static Vector2 PlaceOf(fixV2 position) =>
        (new Vector2(position.x.AsFloat(), position.y.AsFloat()) - Middle) * CellSize;

    /// <inheritdoc cref="UnitView.Refresh"/>
    public void Refresh(float tickFraction)
    {
        foreach (var unit in _units)
            unit.Refresh(tickFraction);

        _flashAgeSeconds = Math.Min(_flashAgeSeconds + EngineTime.DeltaSeconds, FlashSeconds);
        // Halfway through, this is 0.5: the scale is already 1 - 0.5^6, about 0.98, while the
        // opacity is 0.5, so the flash spreads fast and fades evenly.
        var left = 1 - _flashAgeSeconds / FlashSeconds;
        _flash.Transform.LocalScale = new Vector3(1 - MathF.Pow(left, 6));
        _flash.Color = Color.White with { A = left };
        _marker.Transform.AngleDegrees = (float)(40 * EngineTime.Seconds % 360);
    }

    protected override void OnCreate()
    {
        foreach (var cell in Garden.Cells.Where(cell => (cell.x + cell.y) % 2 == 0))
            Add("tile", cell, CellSize);

        Decor = Object.AddImage(null, Vector2.Zero, new Vector2(Garden.Side * CellSize));
        Add("glow", Garden.Beacon, 4 * CellSize).Color = Color.White with { A = 0.4f };
        _marker = Add("marker", Garden.Beacon, CellSize + 6);
        _marker.Enabled = false;
        // The beacon's own cell is blocked too, but is left out because the beacon is drawn there.
        foreach (var cell in Garden.Cells.Where(cell => Garden.IsBlocked(cell) && cell != Garden.Beacon))
            Add("wall", cell, CellSize + 6);

        Add("beacon", Garden.Beacon, 1.7f * CellSize).Object.Rect.Offset += new Vector2(0, 12);
        _units = [.. garden.Units.Select((unit, index) => new UnitView(unit, $"wisp{index}", Object, sprites.GetSprite("glow")))];
        // Twice 3.5 cells of 44 makes 308, so at full scale the image spans the reach that
        // Garden.Flash tests.
        _flash = Add("flash", Garden.Beacon, 2 * Garden.FlashRadius.AsFloat() * CellSize);

        garden.Events.AddListener(GardenEvent.Flashed, () => _flashAgeSeconds = 0);
        garden.Events.AddListener<Point>(GardenEvent.Ordered, cell =>
            (_marker.Object.Rect.Offset, _marker.Enabled) = (PlaceOf(cell), true));
    }

    protected override void OnPointerDown(PointerData pointer)
    {
        // Only whole numbers enter the simulation: hundredths of a cell.
        var hundredths = 100 * (Transform.ToLocal(new Vector3(pointer.Position, 0)).AsVector2() / CellSize + Middle);
        // With Middle at 5, a press 77 units left of the board's middle gives -1.75 + 5, so 325
        // hundredths and then 3.25 cells.
        garden.Order(new fixV2((int)hundredths.X, (int)hundredths.Y) / 100);
    }

    private static Vector2 PlaceOf(Point cell) => PlaceOf(new fixV2(cell.x, cell.y));

    private Image Add(string sprite, Point cell, float size) =>
        Object.AddImage(sprites.GetSprite(sprite), PlaceOf(cell), new Vector2(size));
}
