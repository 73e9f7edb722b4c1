namespace GameMain;

/// <summary>Numbers the runs of a procedure's asynchronous work, so that the rest of an earlier run can drop itself.</summary>
public sealed class StartupProcedureGuard
{
    private int _generation;
    private bool _active;

    public int Begin()
    {
        _active = true;
        return ++_generation;
    }

    public void Cancel()
    {
        _active = false;
        _generation++;
    }

    public bool IsCurrent(int generation) => _active && generation == _generation;
}
