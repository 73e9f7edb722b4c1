/*
 * Pairs two mutable integer coordinates, copied on assignment, with the default as origin.
 */
namespace QelLibs;

/// <summary>A grid cell.</summary>
public struct Vector2Int(int x, int y)
{
    public int x = x;
    public int y = y;

    public static Vector2Int zero => default;
}
