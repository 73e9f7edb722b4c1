public readonly partial struct fix64
{
    public static implicit operator fix64(int value) => new(value);

    /// <summary>Only the low 32 bits of the whole number survive.</summary>
    public static implicit operator fix64(long value) => FromRaw(value << FRACTIONAL_PLACES);

    /// <summary>Truncates toward zero and saturates to <see cref="MaxValue"/> or <see cref="MinValue"/>.</summary>
    public static explicit operator fix64(decimal value)
    {
        // Clamped first, or the product could overflow the decimal itself.
        var raw = decimal.Truncate(Math.Clamp(value, -ONE, ONE) * ONE);
        return raw > MAX_VALUE ? MaxValue : raw < MIN_VALUE ? MinValue : FromRaw((long)raw);
    }

    public static explicit operator int(fix64 value) => value.AsInt();

    public static explicit operator long(fix64 value) => value.AsLong();

    public static explicit operator float(fix64 value) => value.AsFloat();

    public static explicit operator double(fix64 value) => value.AsDouble();

    public static explicit operator decimal(fix64 value) => value.AsDecimal();

    /// <summary>The floor, as with every plain conversion to an integer: -1.5 gives -2.</summary>
    public int AsInt() => (int)AsLong();

    public long AsLong() => RawValue >> FRACTIONAL_PLACES;

    public float AsFloat() => RawValue * (1f / ONE);

    public double AsDouble() => RawValue * (1d / ONE);

    public decimal AsDecimal() => (decimal)RawValue / ONE;

    public static int ToInt(fix64 value) => value.AsInt();

    public static float ToFloat(fix64 value) => value.AsFloat();

    public static int Floor2Int(fix64 value) => value.AsInt();

    public static int Ceiling2Int(fix64 value) => Ceiling(value).AsInt();

    public static int RoundFloor2Int(fix64 value) => RoundFloor(value).AsInt();

    /// <summary>The floor, except that a value less than <see cref="EN3"/> below an integer gives that integer.</summary>
    public static int SafeToInt(fix64 value) => FloorOrSnapUp(value, EN3).AsInt();

    public static fix64 Floor(fix64 x) => FromRaw((long)((ulong)x.RawValue & HIGH_32BIT));

    public static fix64 Ceiling(fix64 x) => Floor(FromRaw(x.RawValue + (ONE - 1)));

    /// <summary>Rounds half to even.</summary>
    public static fix64 Round(fix64 x) => Floor(FromRaw(x.RawValue + (HALF - 1) + (x.AsLong() & 1)));

    /// <summary>The floor, except that a value less than <see cref="EN4"/> below an integer gives that integer.</summary>
    public static fix64 RoundFloor(fix64 x) => FloorOrSnapUp(x, EN4);

    private static fix64 FloorOrSnapUp(fix64 x, fix64 tolerance) => Floor(FromRaw(x.RawValue + (tolerance.RawValue - 1)));
}
