using System.Numerics;
using Qel.Engine;

namespace GameMain;

/// <summary>Moves an object's children so that their centre, marked or as they are drawn, lies on the object's origin.</summary>
public sealed class ChildObjectsCentering : Component
{
    /// <summary>The name of the descendant that marks the centre when <see cref="centerBounds"/> is not set.</summary>
    public const string CenterBoundsObjectName = "CenterBounds";

    /// <summary>Marks the centre with the middle of its box collider or, without one, with its position.</summary>
    public Transform? centerBounds;
    public bool includeInactive = true;

    /// <summary>False when nothing was moved.</summary>
    public bool CenterChildrenAroundOrigin()
    {
        if (!TryGetChildrenCenter(out var center) || center.LengthSquared() <= float.Epsilon)
            return false;

        foreach (var child in Object.Children)
            child.Transform.LocalPosition -= center;

        return true;
    }

    /// <summary>The centre in the object's own space; zero when there is none.</summary>
    public bool TryGetChildrenCenter(out Vector3 center)
    {
        var found = FiniteOrNull(MarkedCenter()) ?? FiniteOrNull(DrawnCenter());
        center = found ?? Vector3.Zero;
        return found is not null;
    }

    private Vector3? MarkedCenter()
    {
        var marker = centerBounds?.Object is { IsDestroyed: false } given
            ? given
            : Object.Tree(includeInactive).FirstOrDefault(node => node != Object && node.Name == CenterBoundsObjectName);
        if (marker is null || marker == Object)
            return null;

        var box = marker.Find<BoxCollider>()?.WorldBounds ?? marker.Find<BoxCollider2D>()?.WorldBounds;
        return Transform.ToLocal(box?.Center ?? marker.Transform.Position);
    }

    private Vector3? DrawnCenter()
    {
        Bounds? all = null;
        foreach (var renderer in Object.FindInTree<Renderer>(includeInactive))
        {
            var world = renderer.WorldBounds;
            if (renderer.Object == Object || !IsFinite(world.Min) || !IsFinite(world.Max))
                continue;

            var local = world.Map(Transform.ToLocal);
            all = all?.Union(local) ?? local;
        }

        return all?.Center;
    }

    private static Vector3? FiniteOrNull(Vector3? point) => point is { } value && IsFinite(value) ? point : null;

    private static bool IsFinite(Vector3 point) => float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);
}
