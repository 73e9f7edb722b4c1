using PathFinding;
using QelLibs;

namespace Sample;

/// <summary>The ids of <see cref="Garden.Events"/>.</summary>
public enum GardenEvent
{
    /// <summary>With the <see cref="Point"/> that the units make for.</summary>
    Ordered,

    Flashed,

    /// <summary>With the <see cref="Unit"/> that the flash has reached.</summary>
    UnitHit,
}

/// <summary>The simulation: a grid with walls, its units and a beacon. It knows neither the engine nor the time of day.</summary>
public sealed class Garden
{
    public const int Side = 11;

    public static readonly fix64 TickSeconds = fix64.One / 20;
    public static readonly fix64 FlashRadius = (fix64)7 / 2;
    public static readonly Point Beacon = new(5, 5);

    private static readonly string[] Rows =
    [
        "...........",
        ".###...###.",
        ".#.......#.",
        ".#..#.#..#.",
        "...........",
        "..#..#..#..",
        "...........",
        ".#..#.#..#.",
        ".#.......#.",
        ".###...###.",
        "...........",
    ];

    private readonly L1PathPlanner _planner;

    public Garden()
    {
        var grid = new int[Side, Side];
        foreach (var cell in Cells.Where(IsBlocked))
            grid[cell.x, cell.y] = 1;

        _planner = L1PathPlanner.CreatePlanner(grid);
        Events.AddListener<Unit>(GardenEvent.UnitHit, unit => unit.LightUp());
    }

    /// <summary>From the top row down. The y of a cell points up.</summary>
    public static IEnumerable<Point> Cells =>
        Enumerable.Range(0, Side * Side).Select(index => new Point(index % Side, Side - 1 - index / Side));

    public BaseEventMgr<GardenEvent> Events { get; } = new();

    public Unit[] Units { get; } = [new(new(3, 7)), new(new(7, 7)), new(new(3, 3)), new(new(7, 3))];

    public static bool IsBlocked(Point cell) => Rows[Side - 1 - cell.y][cell.x] == '#';

    /// <summary>Sends the units to the free cell nearest to a place, and to the cells the fewest steps from it.</summary>
    public void Order(fixV2 place)
    {
        var free = Cells.Where(cell => !IsBlocked(cell)).ToList();
        var target = free.MinBy(cell => fixV2.DistanceSqr(new fixV2(cell.x, cell.y), place));
        foreach (var (unit, cell) in Units.Zip(free.OrderBy(cell => _planner.Search(target, cell, []))))
            unit.WalkTo(cell, _planner);

        Events.Emit(GardenEvent.Ordered, target);
    }

    public void Flash()
    {
        var light = ShapeCircle.Create(FlashRadius);
        light.SetLocation(new fixV2(Beacon.x, Beacon.y));
        foreach (var unit in Units.Where(unit => light.TestInShape(unit.Position)))
            Events.Emit(GardenEvent.UnitHit, unit);

        QelAllocator.Release(light);
        Events.Emit(GardenEvent.Flashed);
    }

    public void Tick()
    {
        foreach (var unit in Units)
            unit.Tick();

        QelAllocator.Update(TickSeconds.AsFloat());
    }
}
