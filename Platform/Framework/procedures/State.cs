namespace Qel.Framework;

/// <summary>One state of a <see cref="StateMachine"/>, which knows it by its type.</summary>
public abstract class State
{
    /// <summary>May change the state again at once.</summary>
    public virtual void OnEnter(StateMachine machine) { }

    public virtual void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) { }

    public virtual void OnLeave(StateMachine machine, bool isShutdown) { }

    /// <summary>Runs for every state of the machine, entered or not, when the machine is destroyed.</summary>
    public virtual void OnDestroy(StateMachine machine) { }
}
