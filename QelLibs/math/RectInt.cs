namespace QelLibs;

/// <summary>A rectangle of grid cells.</summary>
public readonly struct RectInt(int x, int y, int w, int h)
{
    public readonly int x = x;
    public readonly int y = y;
    public readonly int width = w;
    public readonly int height = h;
}
