using PathFinding;
using QelLibs;

namespace Sample;

/// <summary>A walker. Positions are in cells, with whole numbers at the cells' middles.</summary>
public sealed class Unit(fixV2 position)
{
    private static readonly fix64 GlowLostPerTick = Garden.TickSeconds / 6;

    private readonly UnitAttributes _attributes = new();

    // Target first, as the planner gives it, so the next waypoint is the last.
    private readonly List<Point> _path = [];

    public fixV2 Position { get; private set; } = position;

    /// <summary>Where the last tick began.</summary>
    public fixV2 PreviousPosition { get; private set; } = position;

    public fix64 Glow => _attributes.GetFix64(UnitAttribute.Glow);

    public void WalkTo(Point target, L1PathPlanner planner)
    {
        var half = fix64.One / 2;
        _path.Clear();
        planner.Search(new Point((Position.x + half).AsInt(), (Position.y + half).AsInt()), target, _path);

        // Going back to the middle of its own cell first would hold the unit there for as long as orders keep coming.
        if (_path.Count > 1)
            _path.RemoveAt(_path.Count - 1);
    }

    public void LightUp() => AddGlow(fix64.One - Glow);

    public void Tick()
    {
        PreviousPosition = Position;
        Walk(_attributes.GetFix64(UnitAttribute.Speed) * Garden.TickSeconds);
        if (Glow > fix64.Zero)
            AddGlow(-fixed_math.Min(Glow, GlowLostPerTick));
    }

    private void Walk(fix64 stride)
    {
        while (_path is [.., var waypoint])
        {
            var way = new fixV2(waypoint.x, waypoint.y) - Position;
            var distance = way.magnitude;
            if (distance > stride)
            {
                Position += way * (stride / distance);
                return;
            }

            Position += way;
            stride -= distance;
            _path.RemoveAt(_path.Count - 1);
        }
    }

    private void AddGlow(fix64 amount)
    {
        _attributes.AddModifier(UnitAttribute.Glow, amount);
        _attributes.AddModifier(UnitAttribute.Haste, amount);
    }
}
