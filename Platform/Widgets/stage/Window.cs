using Qel.Engine;

namespace Qel.Widgets;

/// <summary>A panel that is shown on the stage's root and hidden again, any number of times.</summary>
public class Window : Panel
{
    private static readonly Color ShadeColor = Color.Parse("#05061AB0");

    private Graph? _shade;
    private bool _isInitialized;

    /// <summary>The window takes the size of the content that it is given, and disposes the content that it lets go of.</summary>
    public Panel? Content
    {
        get;
        set
        {
            if (field == value)
                return;

            field?.Dispose();
            field = value;
            if (value is not null)
                Size = AddChild(value).Size;
        }
    }

    /// <summary>A modal window dims all that is behind it and keeps the pointer from it. Counts from the next showing.</summary>
    public bool IsModal { get; set; }

    public bool IsShowing => Parent is not null;

    /// <summary>Runs <see cref="OnInit"/> unless that has succeeded before.</summary>
    public void Init()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_isInitialized)
            return;

        OnInit();
        _isInitialized = true;
    }

    public void Show()
    {
        Init();
        if (IsShowing)
            return;

        if (IsModal)
        {
            _shade = Stage.Root.AddChild(new Graph { Name = "Shade", Color = ShadeColor, SortingOrder = SortingOrder });
            _shade.FollowParentSize();
        }

        Stage.Root.AddChild(this);
        OnShown();
    }

    public void Hide()
    {
        if (!IsShowing)
            return;

        _shade?.Dispose();
        Parent!.RemoveChild(this);
        OnHide();
    }

    /// <summary>The place to make the content.</summary>
    protected virtual void OnInit() { }

    protected virtual void OnShown() { }

    protected virtual void OnHide() { }

    protected override void OnDispose()
    {
        _shade?.Dispose();
        base.OnDispose();
    }
}
