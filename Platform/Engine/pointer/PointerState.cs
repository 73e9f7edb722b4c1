using System.Numerics;

namespace Qel.Engine;

/// <summary>Takes the host's input in each frame, keeps what <see cref="Pointer"/> shows and feeds the pointer system.</summary>
internal sealed class PointerState
{
    private readonly List<PointerInput> _frameInput = [];

    /// <summary>Off the screen until the mouse first moves.</summary>
    public Vector2 MousePosition { get; private set; } = new(-1);

    public Vector2? MousePressedAt { get; private set; }

    public List<Touch> Touches { get; } = [];

    /// <summary>The running systems. Only the newest is fed; an added scene may bring one and take it away again.</summary>
    public List<PointerSystem> Systems { get; } = [];

    public PointerSystem? System => Systems is [.., var newest] ? newest : null;

    public void Read(Queue<PointerInput> source)
    {
        MousePressedAt = null;
        Touches.RemoveAll(static touch => touch.HasEnded);
        for (var index = 0; index < Touches.Count; index++)
            Touches[index] = Touches[index] with { HasJustBegun = false };

        _frameInput.Clear();
        while (source.TryDequeue(out var input))
        {
            _frameInput.Add(input);
            if (input.PointerId < 0)
                TrackMouse(input);
            else
                TrackTouch(input);
        }

        System?.Deliver(_frameInput);
    }

    private void TrackMouse(PointerInput input)
    {
        MousePosition = input.Position;
        if (input is { Action: PointerAction.Down, PointerId: PointerInput.LeftMouse })
            MousePressedAt ??= input.Position;
    }

    private void TrackTouch(PointerInput input)
    {
        var (began, ended) = (input.Action == PointerAction.Down, input.Action == PointerAction.Up);
        var touch = new Touch(input.PointerId, input.Position, began, ended);
        for (var index = 0; index < Touches.Count; index++)
        {
            if (Touches[index].Id != touch.Id)
                continue;

            Touches[index] = touch with { HasJustBegun = began || Touches[index].HasJustBegun };
            return;
        }

        if (began)
            Touches.Add(touch);
    }
}
