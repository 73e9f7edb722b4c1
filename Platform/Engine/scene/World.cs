/*
 * Holds the roots, scenes and components of a frame loop and runs the start, update and draw
 * passes over them. Components enter through Add when they are attached and are kept in order of
 * creation, with canvases and cameras also listed apart. Destroyed ones stay listed until a later
 * pass sweeps them out, so the loops check IsRunning. StartComponents has to come before
 * UpdateComponents, which passes over whatever has not started.
 */
using System.Numerics;

namespace Qel.Engine;

/// <summary>All the objects of a frame loop, and the passes that a frame makes over them.</summary>
internal sealed class World
{
    private readonly List<Component> _components = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Camera> _cameras = [];

    /// <summary>
    /// Property initializers run before this body, so Scenes already exists when the empty scene is
    /// added.
    /// </summary>
    public World() => ActiveScene = AddEmptyScene();

    public List<SceneObject> Roots { get; } = [];

    public List<Scene> Scenes { get; } = [];

    public Scene ActiveScene { get; set; }

    /// <summary>The canvases from back to front; among equals, the older is further back.</summary>
    public List<Canvas> SortedCanvases
    {
        // Sorts the live list in place and returns it, not a copy.
        get
        {
            // An insertion sort: stable, free of garbage, and one pass when nothing has changed.
            for (var next = 1; next < _canvases.Count; next++)
            {
                // Only a strictly greater order is swapped, which keeps equals in place: 0, 5, 5,
                // 2 becomes 0, 2, 5, 5 with the two fives unchanged in order.
                for (var at = next; at > 0 && _canvases[at - 1].SortingOrder > _canvases[at].SortingOrder; at--)
                    (_canvases[at - 1], _canvases[at]) = (_canvases[at], _canvases[at - 1]);
            }

            return _canvases;
        }
    }

    /// <summary>
    /// Does not make the new scene active; the caller assigns it.
    /// </summary>
    public Scene AddEmptyScene()
    {
        Scenes.Add(new Scene(""));
        return Scenes[^1];
    }

    public void Add(Component component)
    {
        _components.Add(component);
        if (component is Canvas canvas)
            _canvases.Add(canvas);
        else if (component is Camera camera)
            _cameras.Add(camera);
    }

    public void FitCanvases()
    {
        _canvases.RemoveAll(static canvas => canvas.IsDestroyed);
        foreach (var canvas in _canvases)
            canvas.FitToScreen();
    }

    public void StartComponents()
    {
        _components.RemoveAll(static component => component.IsDestroyed);

        // Components that are added meanwhile start in this same pass.
        for (var index = 0; index < _components.Count; index++)
        {
            // A component that is not running is passed over and starts in the first later pass
            // that finds it running.
            if (_components[index] is { IsRunning: true, HasStarted: false } component)
                component.Start();
        }
    }

    public void UpdateComponents()
    {
        for (var index = 0; index < _components.Count; index++)
        {
            // A component added during this pass is reached by the loop but has not started, so
            // its first update waits for the next start pass. Destroying one does not shift the
            // indices, as it stays listed.
            if (_components[index] is { IsRunning: true, HasStarted: true } component)
                component.Update();
        }
    }

    public void Draw(IScreen screen)
    {
        _cameras.RemoveAll(static camera => camera.IsDestroyed);
        // The running camera added last wins. Without one the screen is cleared to black and only
        // canvases are drawn.
        var camera = _cameras.FindLast(static camera => camera.IsRunning);
        screen.Clear(camera?.Background ?? Color.Black);

        if (camera is not null)
        {
            var painter = new Painter(screen, camera.WorldToScreen(screen), 1);
            foreach (var root in Roots)
                DrawUnlessCanvas(root, painter);
        }

        foreach (var canvas in SortedCanvases)
        {
            if (canvas.IsRunning)
                Draw(canvas.Object, new Painter(screen, Matrix3x2.Identity, 1));
        }
    }

    public void DestroyAll()
    {
        // Works on a copy, because destroying a root takes it out of Roots.
        foreach (var root in Roots.ToArray().Reverse())
            root.Destroy();
    }

    private static void DrawUnlessCanvas(SceneObject node, in Painter outer)
    {
        // A canvas below another node is left to the canvas pass, or it would be drawn twice.
        if (node.Active && node.Find<Canvas>() is null)
            Draw(node, outer);
    }

    private static void Draw(SceneObject node, in Painter outer)
    {
        var painter = outer.Enter(node.Transform);
        // Nothing below an invisible node is drawn either.
        if (painter.Opacity <= 0)
            return;

        // The node's own renderers come before its children, which puts the children on top.
        foreach (var component in node.Components)
        {
            if (component is Renderer { IsRunning: true } renderer)
                EngineLog.Guard(static call => call.renderer.Draw(call.painter), (renderer, painter));
        }

        foreach (var child in node.ChildList)
            DrawUnlessCanvas(child, painter);
    }
}
