/*
 * Adds one attribute list's contributions to another, or takes them out again. Both directions
 * walk the source's entries, skip those equal to their default and match the rest by id, once for
 * the attribute table and once for the cooldown table. The loops are shared, and a rule type
 * supplies the arithmetic for each kind of value. Defaults come from the static registry, so it
 * must be filled before either operation runs.
 */
namespace QelLibs;

public partial class AttributeList<T>
{
    /// <summary>From this many attributes on, a merge counts what the destination lacks and reserves room for it.</summary>
    public const int MERGE_RESERVE_SCAN_THRESHOLD = 8;

    /// <summary>Adds what <paramref name="target"/> has beyond the defaults to this list.</summary>
    public void Merge(AttributeList<T> target)
    {
        Merge<GameAttribute, AttributeRule>(ref _slots, target._slots);
        Merge<fix64, CdrRule>(ref _cdrSlots, target._cdrSlots);
    }

    /// <summary>Takes out what <see cref="Merge"/> added. The attributes stay stored.</summary>
    public void Remove(AttributeList<T> target)
    {
        Remove<GameAttribute, AttributeRule>(_slots, target._slots);
        Remove<fix64, CdrRule>(_cdrSlots, target._cdrSlots);
    }

    private static void Merge<TValue, TRule>(ref AttributeSlotTable<T, TValue> own, in AttributeSlotTable<T, TValue> source)
        where TValue : struct where TRule : struct, IMergeRule<TValue>
    {
        // An empty destination takes room for the whole source unscanned. Otherwise the scan runs
        // only if the sum, which assumes no shared id, does not fit: with 6 entries in room for 8
        // and 8 in the source, 14 is too many, but if just 2 are missing, 8 still fits.
        var count = source.GetCount();
        if (own.GetCount() == 0)
            own.Reserve(count);
        else if (count >= MERGE_RESERVE_SCAN_THRESHOLD && !own.HasCapacityFor(own.GetCount() + count))
            own.Reserve(own.GetCount() + CountMissing<TValue, TRule>(own, source));

        for (var i = 0; i < count; i++)
        {
            if (!TryGetContribution<TValue, TRule>(source, i, out var flag, out var value))
                continue;

            // A missing id takes the source value whole, default included, while a stored one
            // gains only the excess. With a default of 10 and a source base of 15, a missing id
            // becomes 15 and a stored 12 becomes 17.
            if (own.FindIndex(flag) is >= 0 and var index)
                TRule.Merge(ref own.GetStoredRef(index), value, _defaultValue[flag].defaultValue);
            else
                own.Append(flag, value);
        }
    }

    /// <summary>
    /// Recomputes the contribution from the source as it is now, so the source must not change
    /// between the merge and its removal. Ids that the destination lacks are passed over.
    /// </summary>
    private static void Remove<TValue, TRule>(in AttributeSlotTable<T, TValue> own, in AttributeSlotTable<T, TValue> source)
        where TValue : struct where TRule : struct, IMergeRule<TValue>
    {
        for (var i = 0; i < source.GetCount(); i++)
        {
            if (TryGetContribution<TValue, TRule>(source, i, out var flag, out var value)
                && own.FindIndex(flag) is >= 0 and var index)
            {
                TRule.Remove(ref own.GetStoredRef(index), value, _defaultValue[flag].defaultValue);
            }
        }
    }

    private static int CountMissing<TValue, TRule>(in AttributeSlotTable<T, TValue> own, in AttributeSlotTable<T, TValue> source)
        where TValue : struct where TRule : struct, IMergeRule<TValue>
    {
        var missing = 0;
        for (var i = 0; i < source.GetCount(); i++)
        {
            if (TryGetContribution<TValue, TRule>(source, i, out var flag, out _) && !own.Contains(flag))
                missing++;
        }

        return missing;
    }

    /// <summary>False for an entry that is no different from its default.</summary>
    private static bool TryGetContribution<TValue, TRule>(
        in AttributeSlotTable<T, TValue> source, int index, out int flag, out TValue value)
        where TValue : struct where TRule : struct, IMergeRule<TValue>
    {
        flag = source.GetFlag(index);
        // A copy, so merging a list into itself does not read values that the merge is changing.
        value = source.GetStoredRef(index);
        return !TRule.IsIdentity(value, _defaultValue[flag].defaultValue);
    }

    /// <summary>How the values of one of the two tables combine.</summary>
    private interface IMergeRule<TValue>
    {
        static abstract bool IsIdentity(in TValue value, fix64 defaultValue);

        static abstract void Merge(ref TValue own, in TValue other, fix64 defaultValue);

        static abstract void Remove(ref TValue own, in TValue other, fix64 defaultValue);
    }

    private readonly struct AttributeRule : IMergeRule<GameAttribute>
    {
        public static bool IsIdentity(in GameAttribute value, fix64 defaultValue) => value.IsIdentity(defaultValue);

        public static void Merge(ref GameAttribute own, in GameAttribute other, fix64 defaultValue) =>
            own.Merge(other, defaultValue);

        public static void Remove(ref GameAttribute own, in GameAttribute other, fix64 defaultValue) =>
            own.Remove(other, defaultValue);
    }

    /// <summary>
    /// Cooldown values combine as whole factors: 0.5 merged with 0.5 gives 0.25, and removal
    /// divides back to 0.5. The default serves only the identity test.
    /// </summary>
    private readonly struct CdrRule : IMergeRule<fix64>
    {
        public static bool IsIdentity(in fix64 value, fix64 defaultValue) => value == defaultValue;

        public static void Merge(ref fix64 own, in fix64 other, fix64 defaultValue) => own *= other;

        public static void Remove(ref fix64 own, in fix64 other, fix64 defaultValue) => own /= other;
    }
}
