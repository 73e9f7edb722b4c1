namespace QelLibs;

/// <summary>One stored attribute: base x increase x multiply, clamped, and cached until one of the three changes.</summary>
public struct GameAttribute
{
    private CompressedFixedValue _baseValue;
    private fix64 _increaseValue;
    private fix64 _multiplyValue;
    private CompressedFixedValue _finalValue;

    internal void Init(fix64 initValue)
    {
        _increaseValue = _multiplyValue = fix64.One;
        InitBaseValue(initValue);
    }

    /// <summary>Replaces the base value and keeps both zones.</summary>
    internal void InitBaseValue(CompressedFixedValue value)
    {
        _baseValue = value;
        _finalValue.MarkUnassigned();
    }

    /// <summary>Adds to the base value.</summary>
    internal void SetBaseValue(CompressedFixedValue value) => InitBaseValue(_baseValue + value);

    /// <summary>Adds to the increase zone.</summary>
    internal void SetIncreaseValue(fix64 value)
    {
        _increaseValue += value;
        _finalValue.MarkUnassigned();
    }

    internal void MultiplyMultiplyValue(fix64 value)
    {
        _multiplyValue *= value;
        _finalValue.MarkUnassigned();
    }

    internal void DivideMultiplyValue(fix64 value)
    {
        _multiplyValue /= value;
        _finalValue.MarkUnassigned();
    }

    internal CompressedFixedValue GetFinalValue(fix64 min, fix64 max)
    {
        if (_finalValue.IsUnassigned())
            _finalValue = Clamp(_baseValue * _increaseValue * _multiplyValue, min, max);

        return _finalValue;
    }

    internal fix64 GetFinalFix64(fix64 min, fix64 max) => GetFinalValue(min, max).AsFix64();

    internal readonly ModifyValue GetModifyValue(fix64 baseValue) =>
        new(_baseValue - baseValue, _increaseValue - fix64.One, _multiplyValue);

    internal readonly bool IsIdentity(fix64 baseValue) =>
        _baseValue == baseValue && _increaseValue == fix64.One && _multiplyValue == fix64.One;

    internal void Merge(in GameAttribute attr, fix64 baseValue)
    {
        var contribution = attr.GetModifyValue(baseValue);
        SetBaseValue(contribution.baseValue);
        SetIncreaseValue(contribution.increaseValue);
        MultiplyMultiplyValue(contribution.multiplyValue);
    }

    /// <summary>Undoes <see cref="Merge"/>, except for a factor of 0 or less, which stays in.</summary>
    internal void Remove(in GameAttribute attr, fix64 baseValue)
    {
        var contribution = attr.GetModifyValue(baseValue);
        SetBaseValue(-contribution.baseValue);
        SetIncreaseValue(fix64.Zero - contribution.increaseValue);
        if (contribution.multiplyValue > fix64.Zero)
            DivideMultiplyValue(contribution.multiplyValue);
    }

    // A maximum of zero beside a minimum that is not is a real bound, and the minimum wins where the two cross.
    private static CompressedFixedValue Clamp(CompressedFixedValue value, fix64 min, fix64 max)
    {
        if (min == fix64.Zero && max == fix64.Zero)
            return value;
        if (value > max)
            value = max;

        return value < min ? min : value;
    }
}
