using System.Numerics;
using Qel.Engine;

namespace GameMain;

/// <summary>Reports drags with the left button as world points, ready to be a dragged node's position.</summary>
public sealed class DragHandler : PointerListener
{
    private bool _isOnDrag;

    public event OnDragEvent? onBeginDrag;

    public event OnDragEvent? onDrag;

    public event OnDragEvent? onEndDrag;

    protected override PointerEvents Events => PointerEvents.Drag;

    /// <summary>The object's component, which is added when missing.</summary>
    public static DragHandler Get(SceneObject go) => go.Find<DragHandler>() ?? go.Add<DragHandler>();

    protected override void OnBeginDrag(PointerData pointer) => Report(onBeginDrag, pointer, isOnDrag: true);

    protected override void OnDrag(PointerData pointer) => Report(onDrag, pointer, isOnDrag: true);

    protected override void OnEndDrag(PointerData pointer)
    {
        if (_isOnDrag)
            Report(onEndDrag, pointer, isOnDrag: false);
    }

    private void Report(OnDragEvent? listeners, PointerData pointer, bool isOnDrag)
    {
        if (pointer.Button != PointerButton.Left)
            return;

        // A canvas's world is the screen, so this is also the point under the pointer in the parent's plane.
        _isOnDrag = isOnDrag;
        listeners?.Invoke(new Vector3(pointer.Position, 0), pointer);
    }
}

/// <summary>A listener of a <see cref="DragHandler"/>.</summary>
public delegate void OnDragEvent(Vector3 point, PointerData pointer);
