namespace Qel.Engine;

/// <summary>The objects that <see cref="Scene.Load"/> makes a scene of.</summary>
public sealed class SceneAsset : Asset
{
    internal SceneAsset(ObjectRecipe[] roots) => Roots = roots;

    internal ObjectRecipe[] Roots { get; }
}
