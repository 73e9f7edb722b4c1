using Qel.Engine;

namespace Qel.Framework;

/// <summary>Owns the state machines and updates the current state of each once a frame.</summary>
public sealed class FsmComponent : FrameworkComponent
{
    // Replaced, never changed, so that a state may create and destroy machines during its update.
    private StateMachine[] _machines = [];

    /// <summary>The machine rests until its first <see cref="StateMachine.ChangeState(Type)"/>.</summary>
    public StateMachine CreateMachine(params IEnumerable<State> states)
    {
        var machine = new StateMachine(states);
        _machines = [.. _machines, machine];
        return machine;
    }

    public void DestroyMachine(StateMachine machine)
    {
        if (!_machines.Contains(machine))
            return;

        _machines = [.. _machines.Where(other => other != machine)];
        machine.Destroy();
    }

    protected override void OnUpdate()
    {
        foreach (var machine in _machines)
            EngineLog.Guard(static machine => machine.Update(), machine);
    }

    protected override void OnShutdown()
    {
        foreach (var machine in _machines)
            DestroyMachine(machine);
    }
}
