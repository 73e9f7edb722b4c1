/*
 * Lets a test follow a component's life by writing its callbacks to a shared trace, and run an
 * action inside a chosen one.
 */
namespace Qel.Engine.Tests;

/// <summary>Traces its callbacks, and does something in one of them.</summary>
public sealed class Probe(List<string> trace, string? at = null, Action<Probe>? action = null) : Component
{
    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate() => Note("update");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    private void Note(string callback)
    {
        // The note comes before the action, so whatever the action sets off is traced after it.
        trace.Add($"{Name}.{callback}");
        if (callback == at)
            action?.Invoke(this);
    }
}
