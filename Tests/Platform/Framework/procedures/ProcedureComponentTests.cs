/*
 * Drives the procedures, which are states of one machine, from registration to shutdown.
 * Registrations are static and are made before the first step; at the end of that frame
 * ProcedureComponent builds the machine with the help of FsmComponent and enters the entrance. The
 * nested procedures write each call to Steps, so the tests compare the whole course of events.
 */
using Qel.Engine;

namespace Qel.Framework.Tests;

public class ProcedureComponentTests : FrameworkFixture
{
    /// <summary>
    /// Static because the procedures are created by the framework and hold no reference to the
    /// test.
    /// </summary>
    private static readonly List<string> Steps = [];
    private readonly ProcedureComponent _procedures;

    public ProcedureComponentTests()
    {
        Steps.Clear();
        // Registrations outlive a test, so those of the previous one are cleared first.
        ProcedureComponent.ClearProcedures();
        _procedures = Root.Add<ProcedureComponent>();
        Root.Add<FsmComponent>();
    }

    [Fact]
    public void The_entrance_is_entered_at_the_end_of_the_first_frame_and_a_change_inside_an_entry_holds()
    {
        ProcedureComponent.RegisterProcedure<Idle>();
        ProcedureComponent.RegisterProcedure<Passing>();
        ProcedureComponent.RegisterEntranceProcedure<Entrance>();
        // Makes the two times in OnUpdate differ: a frame of 0.125 real seconds counts as 0.25.
        EngineTime.Scale = 2;

        Game.Step(1, 0.125);
        Assert.Equal(["enter Entrance"], Steps);
        // In the first of these frames Entrance moves to Passing, which moves on to Idle while it
        // is being entered. Idle gets its only update in the second.
        Game.Step(2, 0.125);
        Base.Shutdown();
        // The machine has ended, so this adds no step.
        _procedures.Machine!.ChangeState<Entrance>();

        // The states are destroyed in the order of their registration, whatever order they were
        // entered in.
        Assert.Equal(
            ["enter Entrance", "leave Entrance False", "enter Passing", "leave Passing False", "enter Idle", "update 0.25 0.125",
                "leave Idle True", "destroy Idle", "destroy Passing", "destroy Entrance"],
            Steps);
    }

    [Fact]
    public void A_type_keeps_its_first_place_and_its_last_factory_but_the_entrance_keeps_its_instance()
    {
        var idle = new Idle();
        ProcedureComponent.RegisterProcedure<Idle>();
        ProcedureComponent.RegisterEntranceProcedure<Entrance>();
        // Replaces the factory of Idle, but not its place before Entrance.
        ProcedureComponent.RegisterProcedure(typeof(Idle), () => idle);
        // A factory that yields null would stop the start, as the next test shows; for the
        // entrance it is not used.
        ProcedureComponent.RegisterProcedure(typeof(Entrance), () => null);

        Game.Step();

        Assert.Equal<State>([idle, Assert.IsType<Entrance>(_procedures.CurrentProcedure)], _procedures.Machine!.States);
        // Passing was not registered here, and the failed change leaves the present procedure
        // alone.
        Assert.Throws<FrameworkException>(_procedures.Machine.ChangeState<Passing>);
        Assert.Equal(["enter Entrance"], Steps);
    }

    [Theory]
    [InlineData("cleared", FrameworkLogLevel.Error, "There is no available procedure.")]
    [InlineData("no entrance", FrameworkLogLevel.Error, "Entrance procedure is invalid.")]
    [InlineData(
        "no instance", FrameworkLogLevel.Error, "Can not create procedure instance 'Qel.Framework.Tests.ProcedureComponentTests+Idle'.")]
    [InlineData("no machines", FrameworkLogLevel.Fatal, "Procedure manager is invalid.")]
    public void A_faulty_set_up_is_logged_and_starts_nothing(string fault, FrameworkLogLevel level, string error)
    {
        var log = new RecordingLogHelper();
        Log.Helper = log;
        ProcedureComponent.RegisterEntranceProcedure<Entrance>();
        // Clearing also forgets the entrance, so registering Idle afterwards gives a list without
        // one.
        if (fault is "cleared" or "no entrance")
            ProcedureComponent.ClearProcedures();
        if (fault is "no entrance" or "no instance")
            ProcedureComponent.RegisterProcedure(typeof(Idle), () => fault == "no instance" ? null : new Idle());
        if (fault == "no machines")
            Root.Find<FsmComponent>()!.Destroy();

        // Two frames but one line in the log: the start is not tried again.
        Game.Step(2);

        Assert.Equal([(level, error)], log.Lines);
        Assert.Empty(Steps);
    }

    [Fact]
    public void Bad_registrations_raise()
    {
        Refused("Procedure type is invalid.", () => ProcedureComponent.RegisterProcedure(null, () => new Idle()));
        Refused("Procedure type is invalid.", () => ProcedureComponent.RegisterProcedure(typeof(string), () => new Idle()));
        Refused($"Procedure factory '{typeof(Idle)}' is invalid.",
            () => ProcedureComponent.RegisterProcedure(typeof(Idle), null));
        Refused("Helper type name is invalid.", () => Helper.RegisterHelper("", () => ""));
        Refused("Helper factory 'Own' is invalid.", () => Helper.RegisterHelper("Own", null));

        static void Refused(string message, Action call) =>
            Assert.Equal(message, Assert.Throws<FrameworkException>(call).Message);
    }

    private abstract class Recorded : ProcedureBase
    {
        public override void OnEnter(StateMachine machine) => Steps.Add($"enter {GetType().Name}");

        public override void OnLeave(StateMachine machine, bool isShutdown) => Steps.Add($"leave {GetType().Name} {isShutdown}");

        public override void OnDestroy(StateMachine machine) => Steps.Add($"destroy {GetType().Name}");
    }

    private sealed class Entrance : Recorded
    {
        public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
            machine.ChangeState<Passing>();
    }

    private sealed class Passing : Recorded
    {
        public override void OnEnter(StateMachine machine)
        {
            // Recorded before the change, since the change at once records leaving this state.
            base.OnEnter(machine);
            machine.ChangeState<Idle>();
        }
    }

    private sealed class Idle : Recorded
    {
        public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds) =>
            Steps.Add($"update {elapsedSeconds} {realElapsedSeconds}");
    }
}
