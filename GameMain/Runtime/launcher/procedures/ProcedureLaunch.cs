using Qel.Framework;

namespace GameMain;

/// <summary>The entrance. From here on the framework's operations can be awaited.</summary>
public sealed class ProcedureLaunch : StartupProcedure
{
    public override void OnEnter(StateMachine machine) => AwaitableExtensions.SubscribeEvent();

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
        machine.ChangeState<ProcedureSplash>();
}
