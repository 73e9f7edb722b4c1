using Qel.Framework;

namespace GameMain;

/// <summary>The road without an update: the start goes on with the content that the device has.</summary>
public sealed class ProcedureInitResources : StartupProcedure
{
    public override void OnEnter(StateMachine machine) => LaunchScreen.Show(LaunchText.InitializingResources);

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
        machine.ChangeState<ProcedurePreload>();
}
