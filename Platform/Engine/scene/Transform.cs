using System.Numerics;

namespace Qel.Engine;

/// <summary>Where an object stands relative to its parent: x to the right, y up.</summary>
public class Transform
{
    public SceneObject Object { get; internal set; } = null!;

    public Transform? Parent => Object?.Parent?.Transform;

    public virtual Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The turn about z, anticlockwise: all the rotation that a flat scene needs.</summary>
    public float AngleDegrees
    {
        get => float.RadiansToDegrees(2 * MathF.Atan2(LocalRotation.Z, LocalRotation.W));
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(value));
    }

    /// <summary>The position in the world. On a canvas, the world is the screen.</summary>
    public Vector3 Position
    {
        get => ToWorld(Vector3.Zero);
        set => LocalPosition = Parent?.ToLocal(value) ?? value;
    }

    internal Matrix4x4 LocalToParent
    {
        get
        {
            var matrix = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation);
            matrix.Translation = LocalPosition;
            return matrix;
        }
    }

    internal Matrix4x4 LocalToWorld => Parent is { } parent ? LocalToParent * parent.LocalToWorld : LocalToParent;

    public Vector3 ToWorld(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>Not a number when the object is scaled to nothing.</summary>
    public Vector3 ToLocal(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var worldToLocal);
        return Vector3.Transform(worldPoint, worldToLocal);
    }
}
