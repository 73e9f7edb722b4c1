namespace QelLibs;

/// <summary>An axis-aligned rectangle. Its size may be negative; only <see cref="OrderMinMax"/> turns it the right way.</summary>
public struct fixRect(fix64 x, fix64 y, fix64 w, fix64 h) : IEquatable<fixRect>
{
    private fix64 x_min = x;
    private fix64 y_min = y;
    private fix64 m_width = w;
    private fix64 m_height = h;

    /// <summary>The left edge. Setting it moves the rectangle.</summary>
    public fix64 x { readonly get => x_min; set => x_min = value; }

    /// <summary>The lower edge. Setting it moves the rectangle.</summary>
    public fix64 y { readonly get => y_min; set => y_min = value; }

    public fix64 width { readonly get => m_width; set => m_width = value; }

    public fix64 height { readonly get => m_height; set => m_height = value; }

    /// <summary>The left edge. Setting it leaves the right edge where it is.</summary>
    public fix64 xMin { readonly get => x_min; set => (x_min, m_width) = (value, xMax - value); }

    /// <summary>The lower edge. Setting it leaves the upper edge where it is.</summary>
    public fix64 yMin { readonly get => y_min; set => (y_min, m_height) = (value, yMax - value); }

    public fix64 xMax { readonly get => x_min + m_width; set => m_width = value - x_min; }

    public fix64 yMax { readonly get => y_min + m_height; set => m_height = value - y_min; }

    public fixV2 position { readonly get => new(x_min, y_min); set => (x_min, y_min) = (value.x, value.y); }

    public fixV2 size { readonly get => new(m_width, m_height); set => (m_width, m_height) = (value.x, value.y); }

    public fixV2 center { readonly get => position + HalfSize; set => position = value - HalfSize; }

    internal readonly fixV2 HalfSize => fixV2.FastMul(size, fix64.Half);

    /// <summary>The near edges belong to the rectangle, the far edges do not.</summary>
    public readonly bool Contains(fixV2 point) => point.x >= x_min && point.x < xMax && point.y >= y_min && point.y < yMax;

    /// <summary>Touching at an edge or a corner counts.</summary>
    public readonly bool Overlaps(fixRect other) =>
        other.xMax >= x_min && xMax >= other.x_min && other.yMax >= y_min && yMax >= other.y_min;

    public readonly bool Overlaps(fixRect other, bool allowInverse) =>
        allowInverse ? OrderMinMax(this).Overlaps(OrderMinMax(other)) : Overlaps(other);

    public static fixRect OrderMinMax(fixRect rect)
    {
        if (rect.xMax < rect.x_min)
            (rect.x_min, rect.m_width) = (rect.xMax, -rect.m_width);

        if (rect.yMax < rect.y_min)
            (rect.y_min, rect.m_height) = (rect.yMax, -rect.m_height);

        return rect;
    }

    /// <summary>The common area, which may be a line or a point; the all-zero rectangle when there is none.</summary>
    public static fixRect Intersect(fixRect a, fixRect b)
    {
        var (left, right) = (fixed_math.Max(a.x_min, b.x_min), fixed_math.Min(a.xMax, b.xMax));
        var (bottom, top) = (fixed_math.Max(a.y_min, b.y_min), fixed_math.Min(a.yMax, b.yMax));
        return right >= left && top >= bottom ? new fixRect(left, bottom, right - left, top - bottom) : default;
    }

    public static bool operator ==(fixRect a, fixRect b) => a.position == b.position && a.size == b.size;

    public static bool operator !=(fixRect a, fixRect b) => !(a == b);

    public readonly bool Equals(fixRect other) => this == other;

    public override readonly bool Equals(object? obj) => obj is fixRect other && this == other;

    public override readonly int GetHashCode() =>
        x_min.GetHashCode() ^ (m_width.GetHashCode() << 2) ^ (y_min.GetHashCode() >> 2) ^ (m_height.GetHashCode() >> 1);

    public override readonly string ToString() => $"xMin{x_min}; yMin{y_min}; width{m_width}; height{m_height}";
}
