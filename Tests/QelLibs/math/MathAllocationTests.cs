namespace QelLibs.Tests;

public class MathAllocationTests
{
    [Fact]
    public void Arithmetic_shape_tests_and_random_draws_allocate_nothing()
    {
        BaseShape[] shapes =
        [
            new ShapeCircle { Radius = 2 },
            new ShapeRectangle { width = 2, height = 5, isSelfOrigin = true },
            new ShapeSector { Radius = 2, angleRange = 45, startAngleRange = 10 },
        ];

        // The draws start from a seed of their own, not from what the tests before left, and the warm-up makes the very
        // draws that are then measured, so that no path is taken for the first time while the bytes are counted.
        Assert.Equal(0, Garbage.BytesInSteadyState(() =>
        {
            GameRandom.SetInitalseed(20_261_229);
            for (var i = 0; i < 300; i++)
                Tick(shapes);
        }));
    }

    private static void Tick(BaseShape[] shapes)
    {
        var point = MathUtils.GetRandomDir();
        var length = fix64.Sqrt(MathUtils.SafeSqrMagnitude(point)) + fix64.Tan(fix64.Acos(point.x)) + fixed_math.Pow(point.y, 3);
        var damage = new CompressedFixedValue(20, GameRandom.Random(1, 10_000), length) / 600_000 - 1;
        _ = damage > damage.AsInt();

        foreach (var shape in shapes)
            _ = shape.TestInShape(point) ^ shape.TestInShape(new fixRect(point.x, point.y, 1, 1));
    }
}
