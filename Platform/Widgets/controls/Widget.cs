using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// One canvas node of the UI. It lives until it is disposed or its node is destroyed; either ends the other. In a package:
/// <code>
/// { "kind": "text", "name": "title", "anchor": [x, y] or [left, bottom, right, top], "pivot": [x, y], "position": [x, y],
///   "size": [w, h], "alpha": 1, "order": 0, "touchable": true, "group": "name", "pages": { "controller": [0, 2] } }
/// </code>
/// Along a side whose anchors lie apart, "size" is what the widget has beyond the space between them.
/// </summary>
public abstract class Widget : IDisposable
{
    private (Controller Controller, int[] Pages)[] _pageRules = [];

    private protected Widget()
    {
        Node = new SceneObject(GetType().Name, transform: new CanvasRect()) { Active = false };
        Node.KeepAcrossScenes();
        Node.Add(new Link(this));
    }

    public SceneObject Node { get; }

    public string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    public Panel? Parent
    {
        get;
        internal set
        {
            field = value;
            RefreshShown();
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The pivot's distance from its anchor, y pointing up.</summary>
    public Vector2 Position
    {
        get => Node.Rect.Offset;
        set => Node.Rect.Offset = value;
    }

    /// <summary>The node's z. What is drawn over what depends on <see cref="SortingOrder"/> alone.</summary>
    public float Depth
    {
        get => Node.Transform.LocalPosition.Z;
        set => Node.Transform.LocalPosition = Node.Transform.LocalPosition with { Z = value };
    }

    public Vector2 Size
    {
        get => Node.Rect.Size;
        set => Node.Rect.Size = value;
    }

    public float Alpha
    {
        get => Node.Rect.Opacity;
        set => Node.Rect.Opacity = value;
    }

    public bool Touchable
    {
        get => Node.Rect.Touchable;
        set => Node.Rect.Touchable = value;
    }

    public bool Visible
    {
        get;
        set
        {
            field = value;
            RefreshShown();
        }
    } = true;

    /// <summary>Whether the widget is on the stage now: it and all above it are visible and on their present pages.</summary>
    public bool IsOnStage => Node.IsActiveInTree;

    /// <summary>Higher orders draw over lower ones, and among equals the later child does. Child indices do not change.</summary>
    public int SortingOrder
    {
        get;
        set
        {
            field = value;
            Parent?.SortChildren();
        }
    }

    private protected virtual bool IsPlaced => Parent is not null;

    /// <summary>Gives the widget its parent's size, now and whenever that changes.</summary>
    public void FollowParentSize()
    {
        var rect = Node.Rect;
        (rect.AnchorMin, rect.AnchorMax, rect.ExtraSize, rect.Offset) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Keeps the widget, at its present size, in the middle of its parent.</summary>
    public void Center()
    {
        var rect = Node.Rect;
        (rect.ExtraSize, rect.Anchor, rect.Pivot, rect.Offset) = (rect.Size, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;

        IsDisposed = true;
        EngineLog.Guard(OnDispose);
        Parent?.RemoveChild(this);
        Node.Destroy();
        GC.SuppressFinalize(this);
    }

    internal virtual void Read(WidgetData data)
    {
        var rect = Node.Rect;
        if (data.Numbers("anchor", 2, 4) is { } anchor)
            (rect.AnchorMin, rect.AnchorMax) = (new Vector2(anchor), new Vector2(anchor.AsSpan(^2)));

        Name = data.Text("name") ?? Name;
        rect.Pivot = data.Vector("pivot") ?? rect.Pivot;
        rect.ExtraSize = data.Vector("size") ?? rect.ExtraSize;
        Position = data.Vector("position") ?? Position;
        Alpha = data.Number("alpha") ?? Alpha;
        Touchable = data.Flag("touchable") ?? Touchable;
        SortingOrder = (int)(data.Number("order") ?? SortingOrder);
    }

    internal void ShowOnlyOn((Controller Controller, int[] Pages)[] pageRules)
    {
        _pageRules = pageRules;
        RefreshShown();
    }

    // A widget whose page has been left stays for as long as a transition is seeing it out.
    internal void RefreshShown() =>
        Node.Active = IsPlaced && Visible
            && (_pageRules.All(rule => rule.Pages.Contains(rule.Controller.Page))
                || (Node.Active && Parent!.Transitions.Any(transition => transition.IsMoving(this))));

    protected virtual void OnDispose() { }

    private protected virtual void OnStageChanged() { }

    private protected virtual void OnFrame() { }

    private sealed class Link(Widget widget) : Component
    {
        protected override void OnEnable() => widget.OnStageChanged();

        protected override void OnUpdate() => widget.OnFrame();

        protected override void OnDisable() => widget.OnStageChanged();

        protected override void OnDestroy() => widget.Dispose();
    }
}
