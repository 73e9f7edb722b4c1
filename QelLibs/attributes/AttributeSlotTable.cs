using System.Numerics;

namespace QelLibs;

/// <summary>
/// An entity's values by attribute id, dense and in insertion order. Up to four are found by a scan, more through an
/// open-addressing index. The default value is an empty table; it lives in a field of its owner and must not be copied.
/// </summary>
internal struct AttributeSlotTable<T, TValue> where T : struct, Enum where TValue : struct
{
    /// <summary>Ids lie below this.</summary>
    public const int CAPACITY = 1024;

    private const int INITIAL_CAPACITY = 4;
    private const int INDEX_INITIAL = 8;
    private const uint HASH_MULTIPLIER = 0x9E3779B1;

    private AttributeEntry<TValue>[]? _entries;

    // An entry's position plus 1, or 0 in an empty slot. Some slot is always empty, and that ends every probe.
    private ushort[]? _slots;

    private int _count;

    private readonly int EntryCapacity => _entries?.Length ?? 0;

    private readonly int SlotCapacity => _slots?.Length ?? 0;

    public readonly int GetCount() => _count;

    /// <summary>The position of the id's entry, or -1.</summary>
    public readonly int FindIndex(int flag)
    {
        if (_slots is null)
        {
            for (var index = 0; index < _count; index++)
            {
                if (GetFlag(index) == flag)
                    return index;
            }

            return -1;
        }

        return _slots[FindSlot(_slots, flag)] - 1;
    }

    public readonly bool Contains(int flag) => FindIndex(flag) >= 0;

    public readonly bool TryGet(int flag, out int index, out TValue value)
    {
        index = FindIndex(flag);
        value = index >= 0 ? GetStoredRef(index) : default;
        return index >= 0;
    }

    public readonly int GetFlag(int index) => _entries![index].flag;

    /// <summary>Good until the table next grows.</summary>
    public readonly ref TValue GetStoredRef(int index) => ref _entries![index].value;

    public readonly void Replace(int index, in TValue value) => GetStoredRef(index) = value;

    /// <summary>Adds an entry for an id that the table does not hold.</summary>
    public void Append(int flag, TValue value)
    {
        if (_count == EntryCapacity)
            GrowEntries(Math.Max(INITIAL_CAPACITY, 2 * _count));
        if (_count >= INITIAL_CAPACITY && 2 * _count >= SlotCapacity)
            GrowIndex(Math.Max(INDEX_INITIAL, 2 * SlotCapacity));

        _entries![_count] = new() { flag = flag, value = value };
        Link(_count++);
    }

    public void Reserve(int count)
    {
        if (count <= _count)
            return;

        if (count > EntryCapacity)
            GrowEntries(Math.Max(INITIAL_CAPACITY, RoundUpToPowerOfTwo(count)));
        if (SlotsFor(count) > SlotCapacity)
            GrowIndex(SlotsFor(count));
    }

    public readonly bool HasCapacityFor(int count) =>
        _entries is not null && count <= EntryCapacity && SlotsFor(count) <= SlotCapacity;

    /// <summary>Keeps the arrays for the table's next use.</summary>
    public void Clear()
    {
        if (_count > 0)
            _slots.AsSpan().Clear();

        _count = 0;
    }

    /// <summary>Steps through the ids, from an <paramref name="index"/> of -1.</summary>
    public readonly bool MoveNext(ref int index, out T type)
    {
        var found = ++index < _count;
        type = found ? AttributeId.As<T>(GetFlag(index)) : default;
        return found;
    }

    /// <summary>The slot that names the id's entry or, when there is none, the empty one where it belongs.</summary>
    private readonly int FindSlot(ushort[] slots, int flag)
    {
        var mask = slots.Length - 1;
        var slot = (int)((uint)flag * HASH_MULTIPLIER) & mask;
        while (slots[slot] != 0 && GetFlag(slots[slot] - 1) != flag)
            slot = (slot + 1) & mask;

        return slot;
    }

    private readonly void Link(int index)
    {
        if (_slots is not null)
            _slots[FindSlot(_slots, GetFlag(index))] = (ushort)(index + 1);
    }

    private void GrowEntries(int capacity)
    {
        var grown = AttributeBufferPool.RentEntries<TValue>(capacity);
        _entries.AsSpan(0, _count).CopyTo(grown);
        AttributeBufferPool.ReturnEntries(_entries);
        _entries = grown;
    }

    private void GrowIndex(int capacity)
    {
        AttributeBufferPool.ReturnSlots(_slots);
        _slots = AttributeBufferPool.RentSlots(capacity);
        for (var index = 0; index < _count; index++)
            Link(index);
    }

    private static int SlotsFor(int count) => count > INITIAL_CAPACITY ? RoundUpToPowerOfTwo(2 * count - 1) : 0;

    private static int RoundUpToPowerOfTwo(int value) => (int)BitOperations.RoundUpToPowerOf2((uint)value);
}
