using Qel.Framework;

namespace GameMain;

/// <summary>Keeps the splash up for its time, and for as long as the server region is being chosen.</summary>
public sealed class ProcedureSplash : StartupProcedure
{
    private const float MinSeconds = 1.2f;

    private float _elapsedTime;
    private IpServerConfigInitializer? _serverConfigInitializer;

    public override void OnEnter(StateMachine machine)
    {
        _elapsedTime = 0;
        _serverConfigInitializer = new IpServerConfigInitializer() is { ShouldLoad: true } initializer ? initializer : null;
        if (_serverConfigInitializer is not null)
            Run(_serverConfigInitializer.InitializeAsync());
    }

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds)
    {
        _elapsedTime += elapsedSeconds;
        if (_elapsedTime >= MinSeconds && _serverConfigInitializer is null or { IsCompleted: true })
            machine.ChangeState<ProcedureLaunchLoad>();
    }

    public override void OnLeave(StateMachine machine, bool isShutdown) => _serverConfigInitializer = null;
}
