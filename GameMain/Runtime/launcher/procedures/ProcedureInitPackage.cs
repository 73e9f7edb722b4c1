/*
 * Brings the asset package to the point where content can be read or updated. InitializeAsync
 * awaits the package operation, then the activation of the local manifest, and only then picks the
 * next procedure. A failure in either step goes to ShowFailure, whose dialog runs the whole
 * sequence again.
 */
using Qel.Framework;
using Qel.Packages;

namespace GameMain;

/// <summary>Initialises the asset package, activates the manifest that the device has, and branches by play mode.</summary>
public sealed class ProcedureInitPackage : StartupProcedure
{
    public override void OnEnter(StateMachine machine)
    {
        Run(InitializeAsync(machine, Guard.Begin()));
        Report(LaunchStep.InitPackage);
    }

    private async Task InitializeAsync(StateMachine machine, int generation)
    {
        // The custom play mode has no operation, and that is a failure like any other.
        var resources = GameModule.Resource;
        var operation = resources.InitPackage();
        if (operation is not null)
            await operation;

        // The procedure may have been left during an await, so the generation is checked after
        // each stage before anything is shown or changed.
        if (!Guard.IsCurrent(generation))
            return;

        // A null operation gives a null status, which differs from Succeeded and so takes the
        // failure branch too.
        if (operation?.Status != OperationStatus.Succeeded)
        {
            Log.Error(operation?.Error ?? $"The package cannot be initialised in the play mode {resources.PlayMode}.");
            ShowFailure(machine, generation);
            return;
        }

        var isActive = await resources.ActivateLocalManifestAsync();
        if (!Guard.IsCurrent(generation))
            return;

        if (!isActive)
            ShowFailure(machine, generation);
        else if (resources.PlayMode == PlayMode.EditorSimulation)
            machine.ChangeState<ProcedurePreload>();
        else if (resources.PlayMode == PlayMode.Offline)
            machine.ChangeState<ProcedureInitResources>();
        else
            machine.ChangeState<ProcedureUpdateVersion>();
    }

    private void ShowFailure(StateMachine machine, int generation)
    {
        LaunchScreen.ShowProgress(0, LaunchText.PackageFailed);
        Ask(generation, LaunchText.RetryPackage, () =>
        {
            LaunchScreen.Show(LaunchText.RetryingPackage);
            // The retry takes a new generation from Guard.Begin(), as a fresh entry does, and
            // repeats the initialisation as well as the activation.
            Run(InitializeAsync(machine, Guard.Begin()));
        });
    }
}
