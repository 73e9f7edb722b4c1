/*
 * Checks a list of game attributes whose values are worked out from a base value, added amounts, a
 * summed increase and multiplied factors. The nested Stats class fills the static registry, which
 * links each id to the attribute it acts on, with a kind of modifier and a base value. The
 * constructor registers again before each test, which also replaces the bounds or faults that
 * another test registered. The tests then add modifiers through Modify, and use Stored to see
 * which attributes hold an entry and in what order.
 */
using System.Reflection;
using static QelLibs.AttrModifyKind;

namespace QelLibs.Tests;

public class AttributeListTests
{
    private readonly Stats _stats = new();

    public AttributeListTests() => Stats.RegisterAll(new(100));

    /// <summary>
    /// The numbering matters: Attack has to be attribute 0 for the test of an unregistered id, and
    /// the expected log texts name ids by number, such as 6 for Cooldown and 7 for CooldownCut.
    /// </summary>
    public enum Stat : short
    {
        Attack,
        AttackAdd,
        AttackIncrease,
        AttackMore,
        AttackOverwrite,
        AttackBaseIncrease,
        Cooldown,
        CooldownCut,
        CritBonus,
        Haste,
        Unregistered,
        FirstResist = 1000,
    }

    private static IEnumerable<Stat> Resists => Enumerable.Range((int)Stat.FirstResist, 24).Select(id => (Stat)id);

    /// <summary>
    /// Unbounded, the value is (100 + 20) * 1.5 * 1.25 = 225. Bounds of 0 and 0 mean none; the
    /// other pairs clamp, and the lower bound wins, so 10 and 0 give 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 225)]
    [InlineData(0, 150, 150)]
    [InlineData(300, 400, 300)]
    [InlineData(10, 0, 10)]
    [InlineData(-10, 0, 0)]
    public void The_value_is_base_times_increase_times_more_within_the_bounds(int min, int max, int expected)
    {
        Stats.RegisterAll(new(100, min, max));
        // The unmodified base value is not clamped: it reads 100 even where the lower bound is
        // 300.
        Assert.Equal(100, _stats.GetInt(Stat.Attack));

        Modify(_stats, (Stat.AttackAdd, 20), (Stat.AttackIncrease, 0.5m), (Stat.AttackMore, 0.25m));

        Assert.Equal(expected, _stats.GetInt(Stat.AttackMore));
    }

    /// <summary>
    /// Two modifiers of 1 add up in the base (102) and in the increase (100 * 3), multiply as
    /// factors (100 * 2 * 2), and as overwrites give the same 100 as one.
    /// </summary>
    [Theory]
    [InlineData(Stat.AttackAdd, 101, 102)]
    [InlineData(Stat.AttackBaseIncrease, 101, 102)]
    [InlineData(Stat.AttackIncrease, 200, 300)]
    [InlineData(Stat.AttackMore, 200, 400)]
    [InlineData(Stat.AttackOverwrite, 100, 100)]
    public void Each_kind_stacks_in_its_own_way_and_refreshes_the_cached_value(Stat stat, int once, int twice)
    {
        // Before the first modifier the Try form fails, though GetInt would give the base value.
        // Tuple items are evaluated left to right, so value is read after the call has set it.
        Assert.Equal((false, fix64.Zero), (_stats.TryGetFix64(stat, out var value), value));

        _stats.AddModifier(stat, 1);
        Assert.Equal((true, (fix64)once), (_stats.TryGetFix64(stat, out value), value));

        _stats.AddModifier(stat, 1);
        Assert.Equal(twice, _stats.GetInt(Stat.Attack));
    }

    [Fact]
    public void A_new_base_value_keeps_the_zones_and_may_outgrow_the_fixed_point_range()
    {
        Modify(_stats, (Stat.AttackAdd, 20), (Stat.AttackMore, 1));
        Assert.Equal(240, _stats.GetInt(Stat.Attack));

        // Only the base is replaced: the factor of 2 still applies and turns 3 into 6 at Lv3.
        _stats.InitBaseValue(Stat.Attack, new(3, CompressedLevel.Lv3));

        Assert.Equal(new(6, CompressedLevel.Lv3), _stats.GetValue(Stat.Attack));
    }

    [Fact]
    public void Cooldown_reductions_multiply_have_no_base_value_and_are_listed_last()
    {
        Modify(_stats, (Stat.CooldownCut, 0.25m), (Stat.CritBonus, 1), (Stat.Cooldown, 0.5m), (Stat.AttackAdd, 1));
        _stats.InitBaseValue(Stat.Cooldown, 7);

        // The result is 0.75 * 0.5, read here through the modifier's id; the 7 set as a base value
        // has no effect.
        Assert.Equal((fix64)0.375m, _stats.GetFix64(Stat.CooldownCut));
        Assert.Equal([Stat.CritBonus, Stat.Attack, Stat.Cooldown], Stored(_stats));
    }

    [Fact]
    public void A_base_increase_reads_without_its_one_except_for_a_cooldown_read_as_fixed_point()
    {
        Assert.Equal(fix64.Zero, _stats.GetFix64(Stat.CritBonus));

        Modify(_stats, (Stat.CritBonus, 0.25m), (Stat.Haste, 0.25m));

        // Both start from 1 and reach 1.25 and 0.75. GetValue takes the 1 off both; GetFix64 takes
        // it off CritBonus but leaves Haste at 0.75, the factor a cooldown is multiplied by.
        Assert.Equal((0.25m, 0.25m), Read(Stat.CritBonus));
        Assert.Equal((-0.25m, 0.75m), Read(Stat.Haste));

        (decimal, decimal) Read(Stat stat) => ((decimal)_stats.GetValue(stat).AsFix64(), (decimal)_stats.GetFix64(stat));
    }

    [Fact]
    public void An_unregistered_id_reads_zero_and_leaves_attribute_zero_alone()
    {
        Assert.Equal(0, _stats.GetInt(Stat.Unregistered));

        // If the missing registration were taken as a link to 0, this 5 would change Attack's 100.
        _stats.AddModifier(Stat.Unregistered, 5);

        Assert.Equal((0, 100), (_stats.GetInt(Stat.Unregistered), _stats.GetInt(Stat.Attack)));
    }

    [Fact]
    public void A_merge_adds_the_contributions_and_a_removal_takes_them_out_again()
    {
        var buff = new Stats();
        Modify(_stats, (Stat.AttackAdd, 20), (Stat.AttackIncrease, 0.5m), (Stat.AttackMore, 1), (Stat.Cooldown, 0.5m));
        Modify(buff, (Stat.AttackAdd, 8), (Stat.AttackIncrease, 0.25m), (Stat.AttackMore, 0.5m), (Stat.Cooldown, 0.25m));
        Modify(buff, (Stat.CritBonus, 0), (Stat.Haste, 0));
        Modify(buff, [.. Resists.Select(stat => (stat, (decimal)stat))]);

        _stats.Merge(buff);
        // Zones are merged, not results: (100 + 20 + 8) * (1 + 0.5 + 0.25) * (2 * 1.5) = 672, and
        // the cooldown is 0.5 * 0.75.
        Assert.Equal((672, (fix64)0.375m), (_stats.GetInt(Stat.Attack), _stats.GetFix64(Stat.Cooldown)));
        Assert.All(Resists, stat => Assert.Equal((int)stat, _stats.GetInt(stat)));

        _stats.Remove(buff);
        // Attack is back at 120 * 1.5 * 2 = 360. The resists return to zero but keep their
        // entries, while the zero modifiers of CritBonus and Haste have left none.
        Assert.Equal((360, (fix64)0.5m), (_stats.GetInt(Stat.Attack), _stats.GetFix64(Stat.Cooldown)));
        Assert.All(Resists, stat => Assert.Equal(0, _stats.GetInt(stat)));
        Assert.Equal([Stat.Attack, .. Resists, Stat.Cooldown], Stored(_stats));
    }

    [Fact]
    public void The_size_from_which_a_merge_reserves_room_is_public() => Assert.Equal(
        8,
        typeof(AttributeList<Stat>).GetField("MERGE_RESERVE_SCAN_THRESHOLD", BindingFlags.Public | BindingFlags.Static)
            ?.GetRawConstantValue());

    [Fact]
    public void An_empty_list_takes_copies_and_has_nothing_to_remove()
    {
        var buff = new Stats();
        Modify(buff, (Stat.CritBonus, 0), (Stat.AttackAdd, 20), (Stat.Cooldown, 0.5m));

        _stats.Remove(buff);
        Assert.Empty(Stored(_stats));

        _stats.Merge(buff);
        buff.AddModifier(Stat.AttackAdd, 1);
        Assert.Equal([Stat.Attack, Stat.Cooldown], Stored(_stats));
        Assert.Equal(120, _stats.GetInt(Stat.Attack));
    }

    /// <summary>
    /// The factor is 1 plus the modifier, so -1 gives 0 and -2 gives -1. Such a factor stays in the
    /// list after the removal, which leaves 100 * 0 = 0 and 100 * -1 = -100.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-2, -100)]
    public void A_factor_of_zero_or_less_is_not_divided_out(int more, int expected)
    {
        var curse = new Stats();
        curse.AddModifier(Stat.AttackMore, more);

        _stats.Merge(curse);
        _stats.Remove(curse);

        Assert.Equal(expected, _stats.GetInt(Stat.Attack));
    }

    [Fact]
    public void A_pool_empties_the_list()
    {
        Modify(_stats, (Stat.AttackAdd, 20), (Stat.Cooldown, 0.5m));

        new BasePool<Stats>().PutByType(_stats);

        Assert.Empty(Stored(_stats));
    }

    [Fact]
    public void Every_fault_of_a_registry_is_logged_before_one_closing_line()
    {
        using var log = new RecordingLog();
        Stats.RegisterAll(default);
        Assert.Empty(log.Lines);

        Stats.RegisterFaultily();

        // The faults come in id order. The second line is about Cooldown, id 6: its base value
        // defaults to zero, which a multiplied attribute may not have, whereas Attack passed with
        // zero above.
        Assert.Equal(
            [
                "属性1指向未注册的基础属性0",
                $"属性乘区系数必须大于0，当前值:{fix64.Zero}",
                "属性7与基础属性6的CDR类型不一致",
                "属性8指向未注册的基础属性-1",
                "AttributeList`1 初始化校验未通过",
            ],
            log.Lines.Where(line => line.Level == "Error").Select(line => line.Text));
    }

    [Fact]
    public void Modifiers_merges_and_reads_make_no_garbage()
    {
        var buff = new Stats();
        Modify(buff, [(Stat.Cooldown, 0.5m), .. Resists.Select(stat => (stat, 1m))]);

        // The closing Clear lets each run start from an empty list. The loop walks the list
        // directly, because the iterator behind Stored would itself allocate.
        Assert.Equal(0, Garbage.BytesInSteadyState(() =>
        {
            _stats.AddModifier(Stat.AttackMore, 1);
            _stats.Merge(buff);
            foreach (var stat in _stats)
                _stats.GetFix64(stat);

            _stats.Remove(buff);
            _stats.Clear();
        }));
    }

    private static void Modify(Stats stats, params (Stat Stat, decimal Value)[] modifiers) =>
        Array.ForEach(modifiers, modifier => stats.AddModifier(modifier.Stat, (fix64)modifier.Value));

    private static IEnumerable<Stat> Stored(Stats stats)
    {
        foreach (var stat in stats)
            yield return stat;
    }

    private sealed class Stats : AttributeList<Stat>
    {
        public static void RegisterAll(AttrBaseValue attack)
        {
            BeginInitialization();
            Register(Stat.Attack, Stat.Attack, BaseValue, attack);
            Register(Stat.AttackAdd, Stat.Attack, BaseValue);
            Register(Stat.AttackIncrease, Stat.Attack, IncreaseValue);
            Register(Stat.AttackMore, Stat.Attack, MoreValue);
            Register(Stat.AttackOverwrite, Stat.Attack, Overwrite);
            Register(Stat.AttackBaseIncrease, Stat.Attack, BaseIncreaseValue);
            Register(Stat.Cooldown, Stat.Cooldown, MoreCdrValue, new(1));
            Register(Stat.CooldownCut, Stat.Cooldown, MoreCdrValue, new(1));
            Register(Stat.CritBonus, Stat.CritBonus, BaseValue, new(1));
            Register(Stat.Haste, Stat.Haste, MoreCdrValue, new(1));
            MarkBaseIncrease((int)Stat.CritBonus);
            MarkBaseIncrease((int)Stat.Haste);
            foreach (var stat in Resists)
                Register(stat, stat, BaseValue);

            CompleteInitialization();
        }

        public static void RegisterFaultily()
        {
            BeginInitialization();
            Register(Stat.AttackAdd, Stat.Attack, BaseValue);
            Register(Stat.Cooldown, Stat.Cooldown, MoreCdrValue);
            Register(Stat.CooldownCut, Stat.Cooldown, BaseValue);
            Register(Stat.CritBonus, (Stat)(-1), BaseValue);
            CompleteInitialization();
        }

        /// <summary>
        /// An id that acts on itself is an attribute with its own value; the others only modify
        /// one. The link is written here without a check, which lets RegisterFaultily store -1.
        /// </summary>
        private static void Register(Stat stat, Stat actsOn, AttrModifyKind kind, AttrBaseValue value = default)
        {
            RegDefaultValue((int)stat, value);
            baseType[(int)stat] = (int)actsOn;
            SetInitialAttribute((int)stat, kind);
        }
    }
}
