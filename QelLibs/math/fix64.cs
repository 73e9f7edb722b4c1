/// <summary>
/// The number of the lockstep simulation: signed Q32.32 fixed point, worth <see cref="RawValue"/> / 2^32. Every operation
/// gives the same raw result on every machine, and none throws except the loading of the trigonometric tables.
/// Peers compare raw results, so the rounding, wrapping and saturation of each operation must never change.
/// </summary>
public readonly partial struct fix64 : IEquatable<fix64>, IComparable<fix64>
{
    public const int NUM_BITS = 64;
    public const int FRACTIONAL_PLACES = 32;
    public const ulong HIGH_32BIT = 0xFFFFFFFF00000000;
    public const ulong LOW_32BIT = 0xFFFFFFFF;

    public const long MAX_VALUE = long.MaxValue;
    public const long MIN_VALUE = long.MinValue;
    public const long ONE = 1L << FRACTIONAL_PLACES;
    public const long TEN = 10 * ONE;
    public const long HALF = ONE / 2;
    public const long PI = 0x3243F6A88;
    public const long PI_OVER_2 = 0x1921FB544;

    /// <summary>Truncated on its own, and so one raw unit more than twice <see cref="PI"/>.</summary>
    public const long PI_TIMES_2 = 0x6487ED511;

    public const long LN2 = 0xB17217F7;
    public const long LOG2MAX = 31 * ONE;
    public const long LOG2MIN = -32 * ONE;

    public static readonly decimal Precision = 1m / ONE;

    // The three patterns beyond MaxValue and MinValue are only names: arithmetic treats them as ordinary numbers.
    public static readonly fix64 MaxValue = FromRaw(MAX_VALUE - 1);
    public static readonly fix64 MinValue = FromRaw(MIN_VALUE + 2);
    public static readonly fix64 PositiveInfinity = FromRaw(MAX_VALUE);
    public static readonly fix64 NegativeInfinity = FromRaw(MIN_VALUE + 1);
    public static readonly fix64 NaN = FromRaw(MIN_VALUE);

    public static readonly fix64 Zero = 0;
    public static readonly fix64 Half = FromRaw(HALF);
    public static readonly fix64 One = 1;
    public static readonly fix64 Two = 2;
    public static readonly fix64 Three = 3;
    public static readonly fix64 Ten = 10;

    // ENk is the value nearest to 10^-k.
    public static readonly fix64 EN1 = FromRaw(429496730);
    public static readonly fix64 EN2 = FromRaw(42949673);
    public static readonly fix64 EN3 = FromRaw(4294967);
    public static readonly fix64 EN4 = FromRaw(429497);
    public static readonly fix64 EN5 = FromRaw(42950);
    public static readonly fix64 EN6 = FromRaw(4295);
    public static readonly fix64 EN7 = FromRaw(429);
    public static readonly fix64 EN8 = FromRaw(43);
    public static readonly fix64 Epsilon = EN3;

    public static readonly fix64 Pi = FromRaw(PI);
    public static readonly fix64 PiOver2 = FromRaw(PI_OVER_2);
    public static readonly fix64 PiTimes2 = FromRaw(PI_TIMES_2);
    public static readonly fix64 PiInv = FromRaw(1367130551);
    public static readonly fix64 PiOver2Inv = FromRaw(2734261102);
    public static readonly fix64 Deg180 = 180;
    public static readonly fix64 Deg360 = 360;
    public static readonly fix64 Deg2Rad = FromRaw(74961321);
    public static readonly fix64 Rad2Deg = FromRaw(246083499217);

    /// <summary>Entries of the sine and tangent tables per radian.</summary>
    public static readonly fix64 LutInterval = FromRaw(LUT_INTERVAL);

    public static readonly fix64 Log2Max = FromRaw(LOG2MAX);
    public static readonly fix64 Log2Min = FromRaw(LOG2MIN);
    public static readonly fix64 Ln2 = FromRaw(LN2);

    private readonly long _serializedValue;

    /// <summary>Takes a raw value, unlike the conversion from <see cref="long"/>, which takes a whole number.</summary>
    public fix64(long rawValue) => _serializedValue = rawValue;

    public fix64(int value) => _serializedValue = value * ONE;

    /// <summary>The fraction, truncated toward zero; <see cref="MaxValue"/> for a zero divisor and for 2^31.</summary>
    public fix64(int value, int radio) =>
        _serializedValue = (value, radio) is (_, 0) or (int.MinValue, -1) ? MaxValue._serializedValue : value * ONE / radio;

    /// <summary>The largest raw value: <see cref="PositiveInfinity"/>, not <see cref="MaxValue"/>.</summary>
    public static fix64 max_value => FromRaw(MAX_VALUE);

    /// <summary>The smallest raw value: <see cref="NaN"/>, not <see cref="MinValue"/>.</summary>
    public static fix64 min_value => FromRaw(MIN_VALUE);

    public long RawValue => _serializedValue;

    public static fix64 FromRaw(long rawValue) => new(rawValue);

    /// <summary>The fraction, rounded as the division operator rounds.</summary>
    public static fix64 GetValue(int value, int radio) => new fix64(value) / new fix64(radio);

    /// <summary>Whether the value is within <see cref="EN6"/> of zero.</summary>
    public static bool IsZero(fix64 x) => x >= -EN6 && x <= EN6;

    public static bool IsInfinity(fix64 x) => x == PositiveInfinity || x == NegativeInfinity;

    public static bool IsNaN(fix64 x) => x == NaN;

    public static bool operator ==(fix64 x, fix64 y) => x.RawValue == y.RawValue;

    public static bool operator !=(fix64 x, fix64 y) => x.RawValue != y.RawValue;

    public static bool operator <(fix64 x, fix64 y) => x.RawValue < y.RawValue;

    public static bool operator >(fix64 x, fix64 y) => x.RawValue > y.RawValue;

    public static bool operator <=(fix64 x, fix64 y) => x.RawValue <= y.RawValue;

    public static bool operator >=(fix64 x, fix64 y) => x.RawValue >= y.RawValue;

    public bool Equals(fix64 other) => this == other;

    public override bool Equals(object? obj) => obj is fix64 other && this == other;

    public override int GetHashCode() => (int)RawValue ^ (int)(RawValue >> 32);

    public int CompareTo(fix64 other) => RawValue.CompareTo(other.RawValue);

    /// <summary>For display only: the text goes through single precision.</summary>
    public override string ToString() => AsFloat().ToString();

    public string ToString(IFormatProvider? provider) => AsFloat().ToString(provider);

    public string ToString(string? format) => AsFloat().ToString(format);
}
