/*
 * Puts a marker entry at each end of the engine's frame loop, so that OnFrameBegin and OnFrameEnd
 * can time the frame. Begin installs the markers, Tick installs them again once they are lost, and
 * Dispose takes them out. Both installing and removing read the phases, edit the array and assign
 * it back to the loop.
 */
using Qel.Engine;

namespace GameMain.Debugger;

public sealed partial class PerfStatRecorder
{
    private const int HOOK_LOST_FRAMES = 5;

    private int _lastHookFrame;

    /// <summary>Whoever writes back an older copy of the frame's phases takes the markers out without knowing.</summary>
    private bool IsHookLost => EngineTime.FrameCount - _lastHookFrame > HOOK_LOST_FRAMES;

    private void InstallHook()
    {
        // An interval across a reinstall would span frames that no marker saw, so the next begin
        // only sets a new starting point.
        _hasPrevBegin = _inFrame = false;
        // Gives the new markers a full grace period: installed in frame 100, they count as lost
        // from frame 106 on.
        _lastHookFrame = EngineTime.FrameCount;

        var phases = FrameLoop.Current.Phases;
        // Without this, a marker that is still in place would run twice a frame.
        RemoveMarkers(phases);
        var begins = InsertSubSystem(phases, typeof(Phase.Initialization), new(typeof(FrameBeginMarker), OnFrameBegin), true);
        var ends = InsertSubSystem(phases, typeof(Phase.EndOfFrame), new(typeof(FrameEndMarker), OnFrameEnd), false);
        if (!begins || !ends)
            EngineLog.Error($"[PerfStat] {nameof(FrameLoop)} phase not found, frame timing disabled");

        FrameLoop.Current.Phases = phases;
    }

    private static void UninstallHook()
    {
        var phases = FrameLoop.Current.Phases;
        if (RemoveMarkers(phases))
            FrameLoop.Current.Phases = phases;
    }

    private static bool InsertSubSystem(FramePhase[] phases, Type phaseTag, FrameEntry entry, bool atFront)
    {
        var index = Array.FindIndex(phases, phase => phase.Tag == phaseTag);
        if (index < 0)
            return false;

        var entries = phases[index].Entries;
        phases[index] = new FramePhase(phaseTag, atFront ? [entry, .. entries] : [.. entries, entry]);
        return true;
    }

    private static bool RemoveMarkers(FramePhase[] phases)
    {
        var removed = false;
        foreach (ref var phase in phases.AsSpan())
        {
            var kept = Array.FindAll(phase.Entries, entry => !IsMarker(entry.Tag));
            removed |= kept.Length < phase.Entries.Length;
            phase = phase with { Entries = kept };
        }

        return removed;
    }

    private static bool IsMarker(Type tag) => tag == typeof(FrameBeginMarker) || tag == typeof(FrameEndMarker);

    /// <summary>Tags the entry that runs first in the frame.</summary>
    public struct FrameBeginMarker;

    /// <summary>Tags the entry that runs last in the frame.</summary>
    public struct FrameEndMarker;
}
