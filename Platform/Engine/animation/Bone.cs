using System.Numerics;

namespace Qel.Engine;

/// <summary>
/// Moves its object, and so all that hangs on it, around the pose that it was created in. Each curve repeats when its
/// last key is reached. A skeleton is a tree of objects with bones, whose sprites have their pivots on the joints.
/// </summary>
public sealed class Bone : Component
{
    private Vector3 _restPosition;
    private Vector3 _restScale;
    private float _restDegrees;
    private double _seconds;

    /// <summary>Degrees added to the resting angle.</summary>
    public Curve? Turn { get; set; }

    /// <summary>Units added to the resting height.</summary>
    public Curve? Lift { get; set; }

    /// <summary>A factor of the resting scale.</summary>
    public Curve? Swell { get; set; }

    /// <summary>How far into its curves the bone starts, so that limbs can share a movement and be out of step.</summary>
    public float LeadSeconds { get; set; }

    protected override void OnCreate()
    {
        (_restPosition, _restScale, _restDegrees) = (Transform.LocalPosition, Transform.LocalScale, Transform.AngleDegrees);
        Pose();
    }

    protected override void OnUpdate()
    {
        _seconds += EngineTime.DeltaSeconds;
        Pose();
    }

    private void Pose()
    {
        if (Turn is not null)
            Transform.AngleDegrees = _restDegrees + Sample(Turn);
        if (Lift is not null)
            Transform.LocalPosition = _restPosition + Vector3.UnitY * Sample(Lift);
        if (Swell is not null)
            Transform.LocalScale = _restScale * Sample(Swell);
    }

    private float Sample(Curve curve) =>
        curve.At(curve.EndSeconds > 0 ? (float)((_seconds + LeadSeconds) % curve.EndSeconds) : 0);
}
