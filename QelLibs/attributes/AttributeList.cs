namespace QelLibs;

/// <summary>
/// An entity's attributes, keyed by the gameplay's enumeration <typeparamref name="T"/> with ids from 0 to 1023. Only what was
/// changed is stored; the rest reads as its registered default.
/// </summary>
public partial class AttributeList<T> : IAttributeModifier<T>, IPoolable where T : struct, Enum
{
    private AttributeSlotTable<T, GameAttribute> _slots;
    private AttributeSlotTable<T, fix64> _cdrSlots;

    /// <summary>The value of the base attribute that <paramref name="type"/> acts on.</summary>
    public CompressedFixedValue GetValue(T type)
    {
        var flag = BaseOf(AttributeId.Of(type));
        TryRead(flag, out var value);
        return _baseIncrease[flag] ? value - fix64.One : value;
    }

    public int GetInt(T type) => GetValue(type).AsInt();

    public fix64 GetFix64(T type)
    {
        TryReadFix64(type, out var value);
        return value;
    }

    /// <summary>False, with a value of 0, when the list does not store the base attribute.</summary>
    public bool TryGetFix64(T type, out fix64 value)
    {
        var stored = TryReadFix64(type, out value);
        if (!stored)
            value = fix64.Zero;

        return stored;
    }

    /// <summary>Changes the base attribute of <paramref name="type"/> in the way of its <see cref="AttrModifyKind"/>.</summary>
    public virtual void AddModifier(T type, fix64 value)
    {
        var flag = AttributeId.Of(type);
        var baseFlag = BaseOf(flag);
        if (IsCdr(baseFlag))
        {
            GetOrAppend(ref _cdrSlots, baseFlag, _defaultValue[baseFlag].defaultValue) *= fix64.One - value;
            return;
        }

        ref var attribute = ref GetOrAppend(ref _slots, baseFlag, _initialAttribute[baseFlag]);
        switch (ModifyKind[flag])
        {
            case AttrModifyKind.BaseValue or AttrModifyKind.BaseIncreaseValue:
                attribute.SetBaseValue(value);
                break;
            case AttrModifyKind.IncreaseValue:
                attribute.SetIncreaseValue(value);
                break;
            case AttrModifyKind.MoreValue:
                attribute.MultiplyMultiplyValue(fix64.One + value);
                break;
        }
    }

    /// <summary>Replaces the base value of <paramref name="type"/> itself. A cooldown reduction has none.</summary>
    public virtual void InitBaseValue(T type, CompressedFixedValue value)
    {
        var flag = AttributeId.Of(type);
        if (!IsCdr(flag))
            GetOrAppend(ref _slots, flag, _initialAttribute[flag]).InitBaseValue(value);
    }

    public virtual void Clear()
    {
        _slots.Clear();
        _cdrSlots.Clear();
    }

    public virtual void OnPoolRecover() => Clear();

    public Enumerator GetEnumerator() => new(this);

    /// <summary>The stored value of a base id; false, with its default, when there is none.</summary>
    private bool TryRead(int flag, out CompressedFixedValue value)
    {
        ref readonly var registered = ref _defaultValue[flag];
        var index = IsCdr(flag) ? _cdrSlots.FindIndex(flag) : _slots.FindIndex(flag);
        if (index < 0)
            value = registered.defaultValue;
        else if (IsCdr(flag))
            value = _cdrSlots.GetStoredRef(index);
        else
            value = _slots.GetStoredRef(index).GetFinalValue(registered.minValue, registered.maxValue);

        return index >= 0;
    }

    private bool TryReadFix64(T type, out fix64 value)
    {
        var flag = BaseOf(AttributeId.Of(type));
        var stored = TryRead(flag, out var read);

        // Unlike GetValue, this leaves the 1 in a cooldown reduction. Peers depend on the difference.
        value = _baseIncrease[flag] && !IsCdr(flag) ? read.AsFix64() - fix64.One : read.AsFix64();
        return stored;
    }

    private static ref TValue GetOrAppend<TValue>(ref AttributeSlotTable<T, TValue> table, int flag, in TValue initial)
        where TValue : struct
    {
        var index = table.FindIndex(flag);
        if (index < 0)
        {
            index = table.GetCount();
            table.Append(flag, initial);
        }

        return ref table.GetStoredRef(index);
    }

    /// <summary>Yields the stored attributes, then the stored cooldown reductions, each in the order of storing.</summary>
    public struct Enumerator(AttributeList<T> list)
    {
        private bool _inCdrSlots;
        private int _index = -1;
        private T _current;

        public readonly T Current => _current;

        public bool MoveNext()
        {
            if (!_inCdrSlots)
            {
                if (list._slots.MoveNext(ref _index, out _current))
                    return true;

                (_inCdrSlots, _index) = (true, -1);
            }

            return list._cdrSlots.MoveNext(ref _index, out _current);
        }
    }
}
