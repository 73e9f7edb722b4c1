namespace Qel.Engine;

/// <summary>Everything outside the engine that a frame touches. As it comes, it is the headless host.</summary>
public sealed record EngineHost
{
    public IScreen Screen { get; init; } = new HeadlessScreen();

    /// <summary>The host puts input in, and the engine takes it out at the start of each frame.</summary>
    public Queue<PointerInput> Pointer { get; init; } = new();

    /// <summary>Null is silence.</summary>
    public ISoundOutput? Sound { get; init; }

    public IDevice Device { get; init; } = new MachineDevice();

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
