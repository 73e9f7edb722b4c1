using Qel.Framework;

namespace GameMain;

/// <summary>A short cut to the assemblies. It is registered, but no procedure of the launcher leads to it.</summary>
public sealed class ProcedureClearCache : StartupProcedure
{
    public override void OnEnter(StateMachine machine)
    {
        LaunchScreen.Show(LaunchText.ClearingCache);
        machine.ChangeState<ProcedureLoadAssembly>();
    }
}
