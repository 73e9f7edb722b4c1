/*
 * Holds a colour as four floats, which operations never clamp to the 0 to 1 range, and reads one
 * from hex text.
 */
using System.Globalization;

namespace Qel.Engine;

/// <summary>Red, green, blue and opacity, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    public static Color operator *(Color left, Color right) =>
        new(left.R * right.R, left.G * right.G, left.B * right.B, left.A * right.A);

    /// <summary>Reads <c>#RRGGBB</c> or <c>#RRGGBBAA</c>.</summary>
    public static Color Parse(string text)
    {
        var hasShape = text is ['#', ..] and { Length: 7 or 9 };
        // The hex style alone admits no sign or blanks, so only digits pass.
        if (!hasShape || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, null, out var bits))
            throw new FormatException($"'{text}' is not a colour such as #RRGGBB or #RRGGBBAA.");

        // Without opacity digits the colour is opaque: #102030 becomes 0x102030FF.
        if (text.Length == 7)
            bits = bits << 8 | 0xFF;

        // Each byte cast drops the channels above its own.
        return new Color((bits >> 24) / 255f, (byte)(bits >> 16) / 255f, (byte)(bits >> 8) / 255f, (byte)bits / 255f);
    }
}
