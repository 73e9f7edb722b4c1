using System.Numerics;
using Qel.Engine;
using Qel.Widgets;

namespace GameMain;

/// <summary>Keeps the one animated loading figure and lends it to placeholders. The launch UI works without it.</summary>
public sealed class LoginLoadingAnimHelper
{
    public const string LOADING_ANIM_PATH = "Figure/Fox";
    public const string UI_LAYER_NAME = "UI";
    public const float DEFAULT_UI_SCALE = 100;

    private readonly Dictionary<Panel, SceneObjectView> _wrappers = [];
    private ObjectTemplate? _template;
    private SceneObject? _instance;

    /// <summary>Loads the template. Despite the name, it is done when it returns.</summary>
    public void PreloadAsync()
    {
        try
        {
            _template = BuiltinResources.Load<ObjectTemplate>(LOADING_ANIM_PATH);
            if (_template is null)
                Report($"There is no template at '{LOADING_ANIM_PATH}'.");
        }
        catch (Exception exception)
        {
            Report($"{nameof(PreloadAsync)} failed: {exception.Message}");
        }
    }

    /// <summary>Shows the figure in a placeholder of <paramref name="owner"/>, taking it from wherever it was shown.</summary>
    public void Attach(Graph? graph, Panel? owner, float scale = DEFAULT_UI_SCALE)
    {
        if (graph is null || owner is null)
            return;

        if (_template is null)
        {
            Report($"The figure cannot be shown: the template at '{LOADING_ANIM_PATH}' is not loaded.");
            return;
        }

        if (_wrappers.ContainsKey(owner))
            return;

        try
        {
            UnbindInstance();
            if (_instance is not { IsDestroyed: false })
                _instance = _template.Instantiate();

            _instance.KeepAcrossScenes();
            _instance.Active = true;
            _instance.Transform.LocalScale = new Vector3(scale);

            var wrapper = graph.Content = new SceneObjectView(_instance);
            ApplyUILayer(wrapper);
            (graph.SortingOrder, graph.Touchable) = (-1, false);
            SetGraphAnimVisible(graph, true);
            _wrappers[owner] = wrapper;
        }
        catch (Exception exception)
        {
            Report($"{nameof(Attach)} failed: {exception.Message}");
        }
    }

    /// <summary>Takes the figure out of a placeholder, and keeps it for the next one unless told to destroy it.</summary>
    public void Release(Graph? graph, bool destroy)
    {
        if (graph?.Parent is not { } owner || !_wrappers.Remove(owner, out var wrapper))
            return;

        wrapper.Target?.Active = false;
        wrapper.Dispose();
        graph.Content = null;
        if (!destroy)
            return;

        _instance?.Destroy();
        (_instance, _template) = (null, null);
    }

    public void UnbindInstance()
    {
        foreach (var wrapper in _wrappers.Values)
            wrapper.Target = null;
    }

    public void ApplyUILayer(SceneObjectView wrapper)
    {
        if (Layers.Find(UI_LAYER_NAME) is >= 0 and var layer)
            wrapper.MoveToLayer(layer);
    }

    public void SetGraphAnimVisible(Graph? graph, bool visible)
    {
        if (graph is not { IsDisposed: false })
            return;

        graph.Visible = visible;
        if (visible)
            graph.Alpha = 1;
    }

    private static void Report(string problem) => EngineLog.Error($"[{nameof(LoginLoadingAnimHelper)}] {problem}");
}
