using Qel.Engine;

namespace Qel.Framework;

/// <summary>
/// Runs the application's procedures. Code fills the static registry before the component starts; the component then builds
/// one instance of each type and enters the entrance at the end of its first frame.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent
{
    private static readonly OrderedDictionary<Type, Func<ProcedureBase?>> s_ProcedureFactories = [];
    private static ProcedureBase? s_EntranceProcedure;

    /// <summary>Null until the procedures have been built, and for good when that failed.</summary>
    public StateMachine? Machine { get; private set; }

    public ProcedureBase? CurrentProcedure => Machine?.Current as ProcedureBase;

    public static void ClearProcedures()
    {
        s_ProcedureFactories.Clear();
        s_EntranceProcedure = null;
    }

    public static void RegisterProcedure<T>() where T : ProcedureBase, new() =>
        RegisterProcedure(typeof(T), static () => new T());

    /// <summary>A type registered twice keeps its first position and its last factory.</summary>
    public static void RegisterProcedure(Type? procedureType, Func<ProcedureBase?>? factory)
    {
        if (procedureType is null || !procedureType.IsAssignableTo(typeof(ProcedureBase)))
            throw new FrameworkException("Procedure type is invalid.");

        s_ProcedureFactories[procedureType] =
            factory ?? throw new FrameworkException($"Procedure factory '{procedureType.FullName}' is invalid.");
    }

    public static void RegisterEntranceProcedure<T>() where T : ProcedureBase, new()
    {
        RegisterProcedure<T>();
        s_EntranceProcedure = new T();
    }

    protected override void OnStart() => StartProceduresAsync().Forget();

    private async Task StartProceduresAsync()
    {
        if (ComponentRegistry.Get<FsmComponent>() is not { } machines)
        {
            Log.Fatal("Procedure manager is invalid.");
            return;
        }

        if (BuildProcedures() is not { } procedures)
            return;

        if (s_EntranceProcedure is not { } entrance)
        {
            Log.Error("Entrance procedure is invalid.");
            return;
        }

        Machine = machines.CreateMachine(procedures);

        // By then every other component has started, whatever their order in the scene.
        await Wait.EndOfFrame();
        Machine.ChangeState(entrance.GetType());
    }

    private static List<ProcedureBase>? BuildProcedures()
    {
        if (s_ProcedureFactories.Count == 0)
        {
            Log.Error("There is no available procedure.");
            return null;
        }

        List<ProcedureBase> procedures = [];
        foreach (var (type, factory) in s_ProcedureFactories)
        {
            if ((s_EntranceProcedure?.GetType() == type ? s_EntranceProcedure : factory()) is not { } procedure)
            {
                Log.Error($"Can not create procedure instance '{type.FullName}'.");
                return null;
            }

            procedures.Add(procedure);
        }

        return procedures;
    }
}
