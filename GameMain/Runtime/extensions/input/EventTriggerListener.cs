using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>Hands every pointer event of its object to a delegate. None gets past it, even without a delegate.</summary>
public sealed class EventTriggerListener : PointerListener
{
    /// <summary>Not called while more than one finger is on the screen.</summary>
    public VoidDelegate? OnClick;
    public VoidDelegate? OnSelectEvent, OnUpdateSelect;
    public EventDelegate? OnEnter, OnExit, OnDown, OnUp;
    public EventDelegate? OnDragBegin, OnDragEvent, OnDragEnd, OnDropEvent;

    public delegate void VoidDelegate(SceneObject go);

    public delegate void EventDelegate(SceneObject go, PointerData ev);

    protected override PointerEvents Events => PointerEvents.All;

    /// <summary>The object's component, which is added when missing. The last three parameters do nothing.</summary>
    public static EventTriggerListener? Get(SceneObject? go, float time = -1, bool play_ani = true, float scale = 1)
    {
        if (go is { IsDestroyed: false })
            return go.Find<EventTriggerListener>() ?? go.Add<EventTriggerListener>();

        Log.Warning("EventTriggerListener.Get: the object is missing.");
        return null;
    }

    protected override void OnPointerClick(PointerData pointer)
    {
        if (Pointer.Touches.Count <= 1)
            OnClick?.Invoke(Object);
    }

    protected override void OnPointerEnter(PointerData pointer) => OnEnter?.Invoke(Object, pointer);

    protected override void OnPointerExit(PointerData pointer) => OnExit?.Invoke(Object, pointer);

    protected override void OnPointerDown(PointerData pointer) => OnDown?.Invoke(Object, pointer);

    protected override void OnPointerUp(PointerData pointer) => OnUp?.Invoke(Object, pointer);

    protected override void OnBeginDrag(PointerData pointer) => OnDragBegin?.Invoke(Object, pointer);

    protected override void OnDrag(PointerData pointer) => OnDragEvent?.Invoke(Object, pointer);

    protected override void OnEndDrag(PointerData pointer) => OnDragEnd?.Invoke(Object, pointer);

    protected override void OnDrop(PointerData pointer) => OnDropEvent?.Invoke(Object, pointer);

    protected override void OnSelect() => OnSelectEvent?.Invoke(Object);

    protected override void OnUpdateSelected() => OnUpdateSelect?.Invoke(Object);

    protected override void OnDestroy()
    {
        OnClick = OnSelectEvent = OnUpdateSelect = null;
        OnEnter = OnExit = OnDown = OnUp = OnDragBegin = OnDragEvent = OnDragEnd = OnDropEvent = null;
    }
}
