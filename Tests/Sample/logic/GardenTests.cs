using PathFinding;

namespace Sample.Tests;

public sealed class GardenTests
{
    private const int TicksToCross = 200;

    private readonly Garden _garden;

    public GardenTests()
    {
        GameApp.Entrance([]);
        _garden = new Garden();
    }

    [Fact]
    public void Units_keep_off_the_walls_and_on_the_lawn_however_often_they_are_sent_elsewhere()
    {
        var random = new Random(1);
        for (var order = 0; order < 500; order++)
        {
            _garden.Order(new fixV2(random.Next(-1, Garden.Side + 1), random.Next(-1, Garden.Side + 1)));
            for (var tick = random.Next(40); tick > 0; tick--)
            {
                _garden.Tick();
                Assert.All(_garden.Units, unit => Assert.False(Garden.IsBlocked(CellOf(unit))));
            }
        }
    }

    [Fact]
    public void Units_arrive_on_cells_of_their_own_even_when_the_order_is_repeated_at_every_tick()
    {
        for (var tick = 0; tick < TicksToCross; tick++)
        {
            _garden.Order(new fixV2(0, 0));
            _garden.Tick();
        }

        Assert.Equal(fixV2.zero, _garden.Units[0].Position);
        Assert.Distinct(_garden.Units.Select(CellOf));
        Assert.All(_garden.Units.Select(CellOf), cell => Assert.InRange(cell.x + cell.y, 0, 2));
    }

    [Fact]
    public void A_flash_quickens_the_units_in_its_reach_for_a_while()
    {
        var walker = _garden.Units[0];
        var plainStride = FirstStrideTowards(0, 0);

        _garden.Flash();
        _garden.Flash();
        Assert.Equal(2 * plainStride, FirstStrideTowards(0, 10), 0.001);

        // By now the light has faded, and the units are in a corner that it does not reach.
        _garden.Order(new fixV2(0, 0));
        for (var tick = 0; tick < TicksToCross; tick++)
            _garden.Tick();

        _garden.Flash();
        Assert.Equal(fix64.Zero, walker.Glow);
        Assert.Equal(plainStride, FirstStrideTowards(10, 0), 0.001);

        double FirstStrideTowards(int x, int y)
        {
            _garden.Order(new fixV2(x, y));
            _garden.Tick();
            return fixV2.Distance(walker.PreviousPosition, walker.Position).AsDouble();
        }
    }

    private static Point CellOf(Unit unit) =>
        new((int)Math.Round(unit.Position.x.AsDouble()), (int)Math.Round(unit.Position.y.AsDouble()));
}
