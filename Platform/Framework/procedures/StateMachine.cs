using Qel.Engine;

namespace Qel.Framework;

/// <summary>A fixed set of states, one of them current. The <see cref="FsmComponent"/> makes and updates it.</summary>
public sealed class StateMachine
{
    private readonly OrderedDictionary<Type, State> _states = [];
    private bool _isDestroyed;

    internal StateMachine(IEnumerable<State> states)
    {
        foreach (var state in states)
        {
            if (!_states.TryAdd(state.GetType(), state))
                throw new FrameworkException($"State '{state.GetType().FullName}' is given twice.");
        }
    }

    /// <summary>In the order given.</summary>
    public IReadOnlyList<State> States => _states.Values;

    /// <summary>Null before the first change and after the machine was destroyed.</summary>
    public State? Current { get; private set; }

    public void ChangeState<T>() where T : State => ChangeState(typeof(T));

    /// <summary>Leaves the current state, if any, and enters the given one, both before it returns.</summary>
    public void ChangeState(Type stateType)
    {
        // Work that a state began may well finish after the shut-down.
        if (_isDestroyed)
            return;
        if (!_states.TryGetValue(stateType, out var next))
            throw new FrameworkException($"The state machine has no state '{stateType.FullName}'.");

        Current?.OnLeave(this, isShutdown: false);
        Current = next;
        next.OnEnter(this);
    }

    internal void Update() => Current?.OnUpdate(this, EngineTime.DeltaSeconds, EngineTime.UnscaledDeltaSeconds);

    internal void Destroy()
    {
        _isDestroyed = true;
        EngineLog.Guard(state => state?.OnLeave(this, isShutdown: true), Current);
        Current = null;
        foreach (var state in States)
            EngineLog.Guard(state.OnDestroy, this);
    }
}
