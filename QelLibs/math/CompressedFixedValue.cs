namespace QelLibs;

/// <summary>
/// A deterministic number that may outgrow <see cref="fix64"/>, for damage, health and combat power. It is either plain,
/// a <see cref="fix64"/>, or compressed: six to nine digits times 10000 to the power of a level from 1 to 12.
/// Nothing throws; at the top level the digits saturate.
/// </summary>
public partial struct CompressedFixedValue : IEquatable<CompressedFixedValue>, IComparable<CompressedFixedValue>
{
    public const int TEN_THOUSAND = 10_000;
    public const int DIGIT_MIN = 100_000;
    public const int DIGIT_MAX = 1_000_000_000;
    public const byte UNASSIGNED_LEVEL = 255;

    private const int MAX_LEVEL = (int)CompressedLevel.Max;

    private CompressedLevel _level;

    // The number itself when plain; otherwise its raw value holds the digits.
    private fix64 _value;

    public CompressedFixedValue(fix64 fixNum) => _value = fixNum;

    /// <summary>The number fixNum * 10000^level. Above level 0, four decimal places of fixNum count.</summary>
    public CompressedFixedValue(fix64 fixNum, CompressedLevel level) =>
        this = level == CompressedLevel.None ? fixNum : Pack(FloorProduct(TEN_THOUSAND, fixNum), (int)level - 1);

    /// <summary>A number as the design tables give it: configBaseValue * 10^configPower / 10000 * baseValue.</summary>
    public CompressedFixedValue(int configPower, int configBaseValue, fix64 baseValue)
    {
        this = (CompressedFixedValue)configBaseValue * MathUtils.Pow(10, configPower % 4) / TEN_THOUSAND * baseValue;
        if (configPower > 3)
            this *= Pack(TEN_THOUSAND, configPower / 4 - 1);
    }

    private readonly bool IsPlain => _level == CompressedLevel.None;

    private readonly int Level => (int)_level;

    private readonly long Digits => _value.RawValue;

    public static implicit operator CompressedFixedValue(fix64 value) => new(value);

    public static implicit operator CompressedFixedValue(int value) => new(value);

    /// <summary>The normal form of digits * 10000^level. Digits that do not fit are truncated.</summary>
    public static CompressedFixedValue Pack(long digits, int level)
    {
        for (; level < 0 && digits != 0; level++)
            digits /= TEN_THOUSAND;

        if (digits == 0)
            return default;

        for (; level > 0 && digits is > -DIGIT_MIN and < DIGIT_MIN; level--)
            digits *= TEN_THOUSAND;

        if (level == 0 && digits == (int)digits)
            return (int)digits;

        for (; level < MAX_LEVEL && digits is <= -DIGIT_MAX or >= DIGIT_MAX; level++)
            digits /= TEN_THOUSAND;

        return new CompressedFixedValue
        {
            _level = (CompressedLevel)Math.Min(level, MAX_LEVEL),
            _value = fix64.FromRaw(int.CreateSaturating(digits)),
        };
    }

    /// <summary>The whole number, rounded as <see cref="fix64.RoundFloor"/> does and saturated.</summary>
    public readonly int AsInt()
    {
        if (!IsPlain)
            return int.CreateSaturating(ToWholeNumber());

        return _value.AsInt() == int.MaxValue ? int.MaxValue : fix64.RoundFloor2Int(_value);
    }

    /// <summary>The number, or -1 as the mark of one that <see cref="fix64"/> cannot hold.</summary>
    public readonly fix64 AsFix64()
    {
        if (IsPlain)
            return _value;

        var whole = ToWholeNumber();
        return whole == (int)whole ? whole : -1;
    }

    /// <summary>Orders by value. Against a compressed number, the fraction of a plain one does not count.</summary>
    public static int Compare(CompressedFixedValue x, CompressedFixedValue y)
    {
        if (x.IsPlain && y.IsPlain)
            return x._value.CompareTo(y._value);

        var (wholeX, wholeY) = (x.ToWholeNumber(), y.ToWholeNumber());
        if (wholeX != wholeY || wholeX is not (long.MinValue or long.MaxValue))
            return wholeX.CompareTo(wholeY);

        // Both lie beyond 64 bits, on the same side of zero.
        return x.Level != y.Level ? x.Level.CompareTo(y.Level) * Math.Sign(wholeX) : x.Digits.CompareTo(y.Digits);
    }

    /// <summary>Compares representations: 10^9 can be plain or compressed, and the two are not equal.</summary>
    public static bool operator ==(CompressedFixedValue x, CompressedFixedValue y) => x.Level == y.Level && x._value == y._value;

    public static bool operator !=(CompressedFixedValue x, CompressedFixedValue y) => !(x == y);

    public static bool operator <(CompressedFixedValue x, CompressedFixedValue y) => Compare(x, y) < 0;

    public static bool operator >(CompressedFixedValue x, CompressedFixedValue y) => Compare(x, y) > 0;

    public static bool operator <=(CompressedFixedValue x, CompressedFixedValue y) => Compare(x, y) <= 0;

    public static bool operator >=(CompressedFixedValue x, CompressedFixedValue y) => Compare(x, y) >= 0;

    public readonly int CompareTo(CompressedFixedValue other) => Compare(this, other);

    public readonly bool Equals(CompressedFixedValue other) => this == other;

    public override readonly bool Equals(object? obj) => obj is CompressedFixedValue other && this == other;

    public override readonly int GetHashCode() => _value.GetHashCode() + Level * 13;

    /// <summary>Lets the attribute system mark a cached value as stale without a flag beside it.</summary>
    internal void MarkUnassigned() => (_level, _value) = ((CompressedLevel)UNASSIGNED_LEVEL, fix64.Zero);

    internal readonly bool IsUnassigned() => Level == UNASSIGNED_LEVEL;

    /// <summary>The floor of the number, saturated. No multiple of 10000 equals a limit, so a limit means beyond it.</summary>
    private readonly long ToWholeNumber()
    {
        if (IsPlain)
            return _value.AsLong();

        var whole = Digits;
        for (var i = 0; i < Level; i++)
        {
            if (Math.Abs(whole) > long.MaxValue / TEN_THOUSAND)
                return whole < 0 ? long.MinValue : long.MaxValue;

            whole *= TEN_THOUSAND;
        }

        return whole;
    }
}
