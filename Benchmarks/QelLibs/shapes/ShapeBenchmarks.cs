/*
 * Times hit tests of points and small rectangles against several shapes. Every benchmark runs one
 * shape over the same 65,536 positions through one of two counting loops, and the ratios are
 * against the circle with points.
 */
using BenchmarkDotNet.Attributes;
using QelLibs;

namespace Benchmarks;

/// <summary>One hit test on each shape, against targets scattered in and around it. None may allocate.</summary>
public class ShapeBenchmarks
{
    /// <summary>
    /// Separate seeds keep x and y independent; with one seed every point would lie on the diagonal
    /// x = y.
    /// </summary>
    private readonly fixV2[] _points =
        [.. Operands.Between(-12, 12, seed: 1).Zip(Operands.Between(-12, 12, seed: 2), (x, y) => new fixV2(x, y))];

    private readonly ShapeCircle _circle = new() { Radius = 10 };
    private readonly ShapeRectangle _box = new() { width = 16, height = 12 };
    private readonly ShapeRectangle _beam = new() { width = 8, height = 12, isSelfOrigin = true, direction = fixV2.up };
    private readonly ShapeSector _sector;

    public ShapeBenchmarks()
    {
        Operands.LoadTables();
        // Made here rather than in an initializer, which would run before the tables are loaded.
        _sector = new ShapeSector { Radius = 10, angleRange = 45, startAngleRange = 30 };
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operands.Count)]
    public int CirclePoint() => CountPoints(_circle);

    [Benchmark(OperationsPerInvoke = Operands.Count)]
    public int CircleRect() => CountRects(_circle);

    [Benchmark(OperationsPerInvoke = Operands.Count)]
    public int BoxRect() => CountRects(_box);

    [Benchmark(OperationsPerInvoke = Operands.Count)]
    public int BeamRect() => CountRects(_beam);

    [Benchmark(OperationsPerInvoke = Operands.Count)]
    public int SectorPoint() => CountPoints(_sector);

    private int CountPoints(BaseShape shape)
    {
        var hits = 0;
        foreach (var point in _points)
            hits += shape.TestInShape(point) ? 1 : 0;
        return hits;
    }

    private int CountRects(BaseShape shape)
    {
        var hits = 0;
        // Building the 1 by 2 rectangle is part of the measured time, which the point tests do not
        // pay.
        foreach (var point in _points)
            hits += shape.TestInShape(new fixRect(point.x, point.y, 1, 2)) ? 1 : 0;
        return hits;
    }
}
