namespace Qel.Framework;

/// <summary>A stage of the application: a state of the machine that the <see cref="ProcedureComponent"/> runs.</summary>
public abstract class ProcedureBase : State;
