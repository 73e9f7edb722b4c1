using Qel.Engine;
using Qel.Framework;

namespace GameMain;

/// <summary>
/// A button with double click, long press, drag callbacks and sounds. A click is not raised as it happens but in an update,
/// once it can no longer become a double click. Times are game time, in seconds.
/// </summary>
public class UIButtonSuper : Button
{
    private const int NoFinger = int.MinValue;
    private const string SoundGroupName = "UISound";

    public List<ButtonSoundCell> m_ButtonUISounds = [new()];
    public bool m_CanClick = true;
    public bool m_CanDoubleClick;
    public float m_DoubleClickIntervalTime = 0.1f;
    public bool m_CanLongPress;

    /// <summary>Whether <see cref="onPress"/> is raised once for a hold, not in every frame of it.</summary>
    public bool m_ResponseOnceByPress;
    public float m_LongPressDurationTime = 1;
    public ButtonBeginDragCallback? onBeginDrag;
    public ButtonDragCallback? onDrag;
    public ButtonEndDragCallback? onEndDrag;

    private float downTime;
    private float clickIntervalTime;
    private int clickTimes;

    public delegate void ButtonBeginDragCallback(PointerData pointer);

    public delegate void ButtonDragCallback(PointerData pointer);

    public delegate void ButtonEndDragCallback(PointerData pointer);

    public event Action? onDoubleClick;

    public event Action? onPress;

    /// <summary>Stays true when the pointer slides off the button, until it is released.</summary>
    public bool IsDown => FingerId != NoFinger;

    /// <summary>Whether the hold has become a long press.</summary>
    public bool IsPress { get; private set; }

    /// <summary>Whether the pointer of the latest press has been released, or has left the button.</summary>
    public bool IsDownExit { get; private set; }

    /// <summary>The pointer that holds the button, or <see cref="int.MinValue"/>.</summary>
    public int FingerId { get; private set; } = NoFinger;

    /// <summary>True for as long as the button is held, whether or not the pointer moves.</summary>
    public bool IsDraging => IsDown;

    protected override PointerEvents Events => base.Events | PointerEvents.Drag;

    public ButtonSoundCell? GetButtonSound(ButtonSoundType buttonSoundType) =>
        m_ButtonUISounds.Find(cell => cell.ButtonSoundType == buttonSoundType);

    public void PlayButtonSound(ButtonSoundType buttonSoundType)
    {
        if (GetButtonSound(buttonSoundType) is not { } cell)
            return;

        var folder = cell.ButtonSoundAssetType == ButtonSoundAssetType.Native ? "AssetsNative" : "AssetsHotfix";
        var assetName = $"Assets/GameMain/{folder}/Sound/{SoundGroupName}/{cell.ButtonUISoundName}.mp3";
        var parameters = PlayParameters.Create(priorityInGroup: 100, loop: false, volumeInGroup: 1f, spatialBlend: 0f);
        GameModule.Sound.GetOrAddGroup(SoundGroupName, agentCount: 5);
        GameModule.Sound.Play(assetName, SoundGroupName, priority: 50, parameters);
    }

    protected override void OnPointerEnter(PointerData pointer)
    {
        base.OnPointerEnter(pointer);
        PlayButtonSound(ButtonSoundType.Enter);
    }

    protected override void OnPointerDown(PointerData pointer)
    {
        base.OnPointerDown(pointer);
        if (pointer.Button != PointerButton.Left || IsDown)
            return;

        // A long press that was released elsewhere had no click to clear it, and must not swallow this one.
        (FingerId, IsPress, IsDownExit, downTime) = (pointer.PointerId, false, false, 0);
        PlayButtonSound(ButtonSoundType.Down);
    }

    protected override void OnPointerUp(PointerData pointer)
    {
        base.OnPointerUp(pointer);
        if (pointer.PointerId != FingerId)
            return;

        EndHold();
        PlayButtonSound(ButtonSoundType.Up);
    }

    protected override void OnPointerExit(PointerData pointer)
    {
        base.OnPointerExit(pointer);
        if (pointer.PointerId != FingerId)
            return;

        (IsPress, IsDownExit) = (false, true);
        PlayButtonSound(ButtonSoundType.Exit);
    }

    protected override void OnPointerClick(PointerData pointer)
    {
        if (pointer.Button != PointerButton.Left)
            return;

        if (IsPress)
            IsPress = false;
        else
            clickTimes++;

        PlayButtonSound(ButtonSoundType.Click);
    }

    protected override void OnBeginDrag(PointerData pointer) => onBeginDrag?.Invoke(pointer);

    protected override void OnDrag(PointerData pointer)
    {
        PlayButtonSound(ButtonSoundType.Drag);
        onDrag?.Invoke(pointer);
    }

    protected override void OnEndDrag(PointerData pointer) => onEndDrag?.Invoke(pointer);

    protected override void OnUpdate()
    {
        if (IsDown)
        {
            if (!m_CanLongPress || (m_ResponseOnceByPress && IsPress))
                return;

            downTime += EngineTime.DeltaSeconds;
            if (downTime > m_LongPressDurationTime)
            {
                IsPress = true;
                onPress?.Invoke();
            }
        }

        if (clickTimes > 0)
            ResolveClicks();
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A hidden button does not hear the release, and would come back still held.
        if (IsDown)
            EndHold();
    }

    private void EndHold() => (FingerId, IsDownExit) = (NoFinger, true);

    private void ResolveClicks()
    {
        var isPlain = m_CanClick && !m_CanLongPress && !m_CanDoubleClick;
        clickIntervalTime += EngineTime.DeltaSeconds;
        if (!isPlain && clickIntervalTime < m_DoubleClickIntervalTime)
            return;

        // Settled before anybody is told, or a listener that throws would get the same click in every frame.
        var isSingle = isPlain || clickTimes == 1;
        (clickIntervalTime, clickTimes) = (0, 0);
        if (isSingle && m_CanClick)
            RaiseClicked();
        else if (!isSingle && m_CanDoubleClick)
            onDoubleClick?.Invoke();
    }
}
