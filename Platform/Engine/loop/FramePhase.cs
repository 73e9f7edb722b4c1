namespace Qel.Engine;

/// <summary>A stretch of the frame, tagged with one of the types in <see cref="Phase"/>.</summary>
public readonly record struct FramePhase(Type Tag, FrameEntry[] Entries);

/// <summary>One step of a phase. The tag lets its owner find it again.</summary>
public readonly record struct FrameEntry(Type Tag, Action Callback);

/// <summary>The tags of the frame's phases, in running order.</summary>
public static class Phase
{
    /// <summary>First in the frame, right after the clock has advanced.</summary>
    public struct Initialization;

    /// <summary>Canvases follow the screen, and pointer events are delivered.</summary>
    public struct Input;

    /// <summary>New components start, waits resume and components update.</summary>
    public struct Update;

    /// <summary>After every update: the scene is drawn, but not yet presented.</summary>
    public struct EndOfFrame;
}
