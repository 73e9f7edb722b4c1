using System.Numerics;

namespace Qel.Engine;

/// <summary>A box whose edges follow the axes.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2;

    /// <summary>The smallest box around this one's eight corners, each taken through <paramref name="map"/>.</summary>
    public Bounds Map(Func<Vector3, Vector3> map)
    {
        var result = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var corner = 0; corner < 8; corner++)
        {
            var (x, y) = ((corner & 1) == 0 ? Min.X : Max.X, (corner & 2) == 0 ? Min.Y : Max.Y);
            var point = map(new Vector3(x, y, corner < 4 ? Min.Z : Max.Z));
            result = result.Union(new Bounds(point, point));
        }

        return result;
    }

    public Bounds Union(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
