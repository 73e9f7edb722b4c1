/*
 * Measures reading twelve attributes, rebuilding and reading them, and merging and removing a
 * second list, with plain dictionary lookups as the baseline. The constructor registers the stats
 * before it adds any modifier, then copies the entity's values into the dictionary, so both kinds
 * of read add up the same numbers.
 */
using BenchmarkDotNet.Attributes;
using QelLibs;

namespace Benchmarks;

/// <summary>An entity with twelve attributes, against reading a dictionary of finished values. Nothing may allocate.</summary>
public class AttributeBenchmarks
{
    private const int Count = 12;

    /// <summary>
    /// The keys are 37, 74 and so on up to 444, with gaps between them. The enum names no members,
    /// but a cast can give it any value of its underlying type.
    /// </summary>
    private readonly Stat[] _stats = [.. Enumerable.Range(1, Count).Select(index => (Stat)(index * 37))];
    private readonly Dictionary<Stat, fix64> _finished = [];
    private readonly Stats _entity = new();
    private readonly Stats _buff = new();

    public AttributeBenchmarks()
    {
        Stats.Register(_stats);
        foreach (var stat in _stats)
        {
            _entity.AddModifier(stat, 5);
            _buff.AddModifier(stat, 20);
            _finished[stat] = _entity.GetFix64(stat);
        }
    }

    private enum Stat;

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public fix64 DictionaryRead()
    {
        var sum = fix64.Zero;
        foreach (var stat in _stats)
            sum += _finished[stat];

        // Returning the sum keeps the reads from being optimised away as unused.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public fix64 Read()
    {
        var sum = fix64.Zero;
        foreach (var stat in _stats)
            sum += _entity.GetFix64(stat);

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public fix64 ModifyAndRead()
    {
        // Clearing first keeps modifiers from piling up from call to call, and adding the same 5
        // gives Read the values the constructor set up.
        _entity.Clear();
        foreach (var stat in _stats)
            _entity.AddModifier(stat, 5);

        return Read();
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void MergeAndRemove()
    {
        // The removal takes out what was just merged, so repeated calls do not stack the buff.
        _entity.Merge(_buff);
        _entity.Remove(_buff);
    }

    private sealed class Stats : AttributeList<Stat>
    {
        /// <summary>
        /// Registration is static, so one call serves both the entity and the buff. The entries for
        /// each stat have to be made between BeginInitialization and CompleteInitialization.
        /// </summary>
        public static void Register(Stat[] stats)
        {
            BeginInitialization();
            foreach (int flag in stats)
            {
                RegDefaultValue(flag, new(100, 0, 10_000));
                baseType[flag] = flag;
                SetInitialAttribute(flag, AttrModifyKind.BaseValue);
            }

            CompleteInitialization();
        }
    }
}
