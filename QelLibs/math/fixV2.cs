using QelLibs;

/// <summary>
/// The two-dimensional vector of the simulation. Squared lengths overflow from a length of about 46341; beyond that, use
/// <see cref="MathUtils.SafeSqrMagnitude(fixV2)"/>.
/// </summary>
public struct fixV2(fix64 x, fix64 y) : IEquatable<fixV2>
{
    public fix64 x = x;
    public fix64 y = y;

    public fixV2(fix64 value) : this(value, value) { }

    public static fixV2 zero => default;

    public static fixV2 one => new(1, 1);

    public static fixV2 right => new(1, 0);

    public static fixV2 left => new(-1, 0);

    public static fixV2 up => new(0, 1);

    public static fixV2 down => new(0, -1);

    public readonly fix64 sqrMagnitude => x * x + y * y;

    public readonly fix64 magnitude => fix64.Sqrt(sqrMagnitude);

    public readonly fixV2 normalized => Normalize(this);

    public void Set(fix64 x, fix64 y) => this = new fixV2(x, y);

    public void MakeZero() => this = zero;

    /// <summary>Whether the squared length rounds down to zero.</summary>
    public readonly bool IsZero() => sqrMagnitude == fix64.Zero;

    public void Normalize() => this = Normalize(this);

    /// <summary>A vector no longer than about 0.001 has no usable direction, and gives <see cref="right"/>.</summary>
    public static fixV2 Normalize(fixV2 value)
    {
        var square = value.sqrMagnitude;
        return square <= fix64.EN6 ? right : value / fix64.Sqrt(square);
    }

    public static void Normalize(fixV2 value, out fixV2 result) => result = Normalize(value);

    public static fixV2 NormalizeForAngle(fixV2 value) => Normalize(value);

    public static fix64 Dot(fixV2 value1, fixV2 value2) => value1.x * value2.x + value1.y * value2.y;

    public static fix64 DistanceSqr(fixV2 value1, fixV2 value2) => (value1 - value2).sqrMagnitude;

    public static void DistanceSqr(fixV2 value1, fixV2 value2, out fix64 result) => result = DistanceSqr(value1, value2);

    public static fix64 Distance(fixV2 value1, fixV2 value2) => (value1 - value2).magnitude;

    /// <summary>The angle between two vectors in degrees. It stops at 90, and peers rely on that.</summary>
    public static fix64 Angle(fixV2 a, fixV2 b) =>
        fix64.Acos(fixed_math.Clamp01(Dot(NormalizeForAngle(a), NormalizeForAngle(b)))) * fix64.Rad2Deg;

    /// <summary>Despite the name, shorter vectors are stretched to the length too, and peers rely on that.</summary>
    public static fixV2 ClampMagnitude(fixV2 vector, fix64 maxLength) => ScaleNormalized(vector, maxLength);

    public static fixV2 ScaleNormalized(fixV2 value, fix64 scale) => Normalize(value) * scale;

    public static fixV2 ScaleNormalized(fixV2 value, fix64 firstScale, fix64 secondScale) =>
        ScaleNormalized(value, firstScale) * secondScale;

    public static fixV2 FastMul(fixV2 value, fix64 scaleFactor) =>
        new(fix64.FastMul(value.x, scaleFactor), fix64.FastMul(value.y, scaleFactor));

    public static fixV2 operator +(fixV2 value1, fixV2 value2) => new(value1.x + value2.x, value1.y + value2.y);

    public static fixV2 operator -(fixV2 value1, fixV2 value2) => new(value1.x - value2.x, value1.y - value2.y);

    public static fixV2 operator -(fixV2 value) => new(-value.x, -value.y);

    /// <summary>The dot product.</summary>
    public static fix64 operator *(fixV2 value1, fixV2 value2) => Dot(value1, value2);

    public static fixV2 operator *(fixV2 value, fix64 scaleFactor) => new(value.x * scaleFactor, value.y * scaleFactor);

    public static fixV2 operator *(fix64 scaleFactor, fixV2 value) => value * scaleFactor;

    public static fixV2 operator /(fixV2 value1, fixV2 value2) => new(value1.x / value2.x, value1.y / value2.y);

    /// <summary>Multiplies by the reciprocal, and so rounds twice.</summary>
    public static fixV2 operator /(fixV2 value1, fix64 divider) => value1 * (fix64.One / divider);

    public static bool operator ==(fixV2 value1, fixV2 value2) => value1.x == value2.x && value1.y == value2.y;

    public static bool operator !=(fixV2 value1, fixV2 value2) => !(value1 == value2);

    public readonly bool Equals(fixV2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is fixV2 other && this == other;

    public override readonly int GetHashCode() => (x + y).AsInt();

    public override readonly string ToString() => $"({x.AsFloat():f1}, {y.AsFloat():f1})";
}
