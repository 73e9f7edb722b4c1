namespace Qel.Engine;

/// <summary>Root objects that are unloaded together. A new root joins the scene that was last loaded singly.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Every root object there is, in whichever scene.</summary>
    public static IReadOnlyList<SceneObject> Roots => World.Roots;

    private static World World => FrameLoop.Current.World;

    public static Scene Load(SceneAsset asset, SceneLoadMode mode)
    {
        var scene = new Scene(asset.Name);
        if (mode == SceneLoadMode.Single)
        {
            foreach (var loaded in World.Scenes.ToArray())
                loaded.Unload();

            World.ActiveScene = scene;
        }

        World.Scenes.Add(scene);
        foreach (var root in asset.Roots)
            root.Build(parent: null, scene);

        return scene;
    }

    /// <summary>Destroys the scene's objects, but for those kept across scenes.</summary>
    public void Unload()
    {
        IsLoaded = false;
        World.Scenes.Remove(this);
        if (World.ActiveScene == this)
            World.ActiveScene = World.AddEmptyScene();

        foreach (var root in World.Roots.FindAll(root => root.Scene == this))
            root.Destroy();
    }
}

/// <summary>Whether a scene replaces those that are loaded, or joins them.</summary>
public enum SceneLoadMode
{
    Single,
    Additive,
}
