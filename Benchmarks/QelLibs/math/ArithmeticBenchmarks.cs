/*
 * Compares fixed-point arithmetic with the same work on doubles. The operands are drawn once, as
 * fix64, and the constructor converts those very values to doubles, so both sides of a pair work
 * on equal inputs. Each benchmark walks all the operands and writes one result per element, and
 * the reported time is for a single element. Ratios are taken within a category, against its
 * double version; the Wide category has no baseline, so its two benchmarks show times only.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QelLibs;

namespace Benchmarks;

/// <summary>
/// Each operation beside the same one on doubles. The targets, as ratios: multiply 4, divide 3, square root 1.2, sine 0.6.
/// None may allocate.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ArithmeticBenchmarks
{
    /// <summary>
    /// The two sides have different seeds: with the same one, x and y would be equal, every product
    /// a square and every quotient 1. Fixed seeds also keep the operands the same from run to run.
    /// </summary>
    private readonly fix64[] _left = Operands.Between(-1000, 1000, seed: 1);
    private readonly fix64[] _right = Operands.Between(-1000, 1000, seed: 2);
    /// <summary>
    /// Starts at 0, so that the square roots never get a negative operand.
    /// </summary>
    private readonly fix64[] _positive = Operands.Between(0, 1_000_000, seed: 3);
    /// <summary>
    /// Math.Sin takes these values as radians, so the range spans a little over three full turns
    /// (20 / 6.28), and most angles lie outside -π to π.
    /// </summary>
    private readonly fix64[] _angles = Operands.Between(-10, 10, seed: 4);
    private readonly double[] _leftDoubles;
    private readonly double[] _rightDoubles;
    private readonly double[] _positiveDoubles;
    private readonly double[] _angleDoubles;

    // Results are stored, not summed: a chain of floating-point additions would slow the baselines down.
    private readonly fix64[] _results = new fix64[Operands.Count];
    private readonly double[] _doubleResults = new double[Operands.Count];
    private readonly CompressedFixedValue[] _compressedResults = new CompressedFixedValue[Operands.Count];

    public ArithmeticBenchmarks()
    {
        // Reads the table files here, outside the measured loops, and before Sin can run.
        Operands.LoadTables();
        _leftDoubles = Operands.AsDoubles(_left);
        _rightDoubles = Operands.AsDoubles(_right);
        _positiveDoubles = Operands.AsDoubles(_positive);
        _angleDoubles = Operands.AsDoubles(_angles);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operands.Count), BenchmarkCategory("Multiply")]
    public void MultiplyDouble()
    {
        // The arrays are copied to locals first, here and in the other benchmarks, so that the
        // loop body reads no fields and both sides of a pair have the same shape.
        var (x, y, results) = (_leftDoubles, _rightDoubles, _doubleResults);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = x[i] * y[i];
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Multiply")]
    public void Multiply()
    {
        var (x, y, results) = (_left, _right, _results);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = x[i] * y[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operands.Count), BenchmarkCategory("Divide")]
    public void DivideDouble()
    {
        var (x, y, results) = (_leftDoubles, _rightDoubles, _doubleResults);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = x[i] / y[i];
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Divide")]
    public void Divide()
    {
        var (x, y, results) = (_left, _right, _results);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = x[i] / y[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operands.Count), BenchmarkCategory("Sqrt")]
    public void SqrtDouble()
    {
        var (x, results) = (_positiveDoubles, _doubleResults);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = Math.Sqrt(x[i]);
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Sqrt")]
    public void Sqrt()
    {
        var (x, results) = (_positive, _results);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = fix64.Sqrt(x[i]);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Operands.Count), BenchmarkCategory("Sin")]
    public void SinDouble()
    {
        var (x, results) = (_angleDoubles, _doubleResults);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = Math.Sin(x[i]);
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Sin")]
    public void Sin()
    {
        var (x, results) = (_angles, _results);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = fix64.Sin(x[i]);
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Wide")]
    public void SafeSqrMagnitude()
    {
        var (x, y, results) = (_left, _right, _results);
        for (var i = 0; i < Operands.Count; i++)
            results[i] = MathUtils.SafeSqrMagnitude(x[i], y[i]);
    }

    [Benchmark(OperationsPerInvoke = Operands.Count), BenchmarkCategory("Wide")]
    public void CompressedProducts()
    {
        var (x, y, results) = (_positive, _right, _compressedResults);
        // The cast binds to x[i] alone, so both multiplications start from a CompressedFixedValue.
        // The products reach a magnitude of about 1,000,000 × 1000 × 1000 = 10^12.
        for (var i = 0; i < Operands.Count; i++)
            results[i] = (CompressedFixedValue)x[i] * y[i] * y[i];
    }
}
