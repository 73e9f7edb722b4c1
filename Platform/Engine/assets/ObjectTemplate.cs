using System.Numerics;

namespace Qel.Engine;

/// <summary>A tree of objects with their components, to be made any number of times. Instances share its sprites.</summary>
public sealed class ObjectTemplate : Asset
{
    private readonly ObjectRecipe _root;

    internal ObjectTemplate(ObjectRecipe root) => _root = root;

    /// <param name="position">Replaces the template's own, as does <paramref name="rotation"/>.</param>
    /// <param name="inWorldSpace">Whether the position is the world's, not the parent's.</param>
    public SceneObject Instantiate(
        SceneObject? parent = null, Vector3? position = null, Quaternion? rotation = null, bool inWorldSpace = false)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var instance = _root.Build(parent);
        var transform = instance.Transform;
        transform.LocalRotation = rotation ?? transform.LocalRotation;
        transform.LocalPosition = position ?? transform.LocalPosition;
        if (inWorldSpace)
            transform.Position = transform.LocalPosition;

        return instance;
    }
}
