namespace QelLibs;

public partial struct CompressedFixedValue
{
    private static readonly string[] _units = ["", "万", "亿", "兆", "京", "垓", "秭", "穰", "沟", "涧", "正", "载", "极"];

    /// <summary>The level of the display form, which is not the level that the number is stored at.</summary>
    public readonly CompressedLevel GetCompressedLevel() => ReadDisplay().Level;

    /// <summary>The mantissa of the display form.</summary>
    public readonly fix64 GetCompressedValue() => ReadDisplay().Mantissa;

    /// <summary>The mantissa of the display form times <paramref name="multiply"/>.</summary>
    public readonly fix64 GetRawValue(fix64 multiply) => ReadDisplay().Mantissa * multiply;

    /// <summary>The display form: a mantissa that is below 10000 unless the level is the last, and its power of 10000.</summary>
    public readonly (fix64 Mantissa, CompressedLevel Level) ReadDisplay()
    {
        if (IsUnassigned())
            return (fix64.Zero, CompressedLevel.None);

        var level = _level;
        if (IsPlain)
        {
            var mantissa = _value;
            for (; fix64.Abs(mantissa) >= TEN_THOUSAND; level++)
                mantissa = fix64.FastMul(mantissa, fix64.EN4);

            return (mantissa, level);
        }

        var hundredths = Digits * 100;
        for (; level < CompressedLevel.Max && Math.Abs(hundredths) >= TEN_THOUSAND * 100; level++)
            hundredths /= TEN_THOUSAND;

        return (hundredths / 100 + fix64.GetValue((int)(hundredths % 100), 100), level);
    }

    public override readonly string ToString()
    {
        var (mantissa, level) = ReadDisplay();
        return level == CompressedLevel.None ? $"{mantissa.AsFloat():0.###}" : $"{mantissa.AsFloat():0.###}{level}";
    }

    public readonly string ToCombatPowerString()
    {
        var (mantissa, level) = ReadDisplay();
        return level == CompressedLevel.None ? $"{fix64.Ceiling2Int(mantissa)}" : $"{mantissa.AsFloat():0.##}{level}";
    }

    public readonly string ToLogString()
    {
        var (mantissa, level) = ReadDisplay();
        return $"{mantissa.AsFloat():F2}{_units[(int)level]}";
    }
}
