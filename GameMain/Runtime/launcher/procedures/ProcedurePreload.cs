/*
 * Shows the preload progress and moves on to ProcedureLoadAssembly. OnEnter subscribes to the load
 * events and empties m_LoadedFlag, the success handlers fill it through MarkLoaded, and OnUpdate
 * compares its loaded entries with its total in each update. OnLeave removes the same handlers.
 */
using Qel.Framework;

namespace GameMain;

/// <summary>
/// Waits for the configurations, data tables and dictionaries that were requested with this procedure as their user data.
/// The launcher itself requests none.
/// </summary>
public sealed class ProcedurePreload : StartupProcedure
{
    /// <summary>
    /// Keyed by asset name, so a second success for the same name adds no entry. The insertion
    /// order matters to the count in OnUpdate.
    /// </summary>
    private readonly OrderedDictionary<string, bool> m_LoadedFlag = [];
    private bool m_InitConfigXml;

    public override void OnEnter(StateMachine machine)
    {
        var events = GameModule.Event;
        events.Subscribe<ConfigLoaded>(OnLoaded);
        events.Subscribe<ConfigLoadFailed>(OnFailed);
        events.Subscribe<DataTableLoaded>(OnLoaded);
        events.Subscribe<DataTableLoadFailed>(OnFailed);
        events.Subscribe<DictionaryLoaded>(OnLoaded);
        events.Subscribe<DictionaryLoadFailed>(OnFailed);
        m_LoadedFlag.Clear();
        m_InitConfigXml = true;
    }

    public override void OnUpdate(StateMachine machine, float elapsedSeconds, float realElapsedSeconds)
    {
        // With no entries both numbers are 1, which avoids a division by zero, shows 100 percent
        // and lets the first update move on.
        var total = Math.Max(m_LoadedFlag.Count, 1);
        // TakeWhile counts only the leading loaded entries: true, false, true would give 1 of 3,
        // not 2.
        var loaded = m_LoadedFlag.Count == 0 ? 1 : m_LoadedFlag.Values.TakeWhile(isLoaded => isLoaded).Count();
        LaunchScreen.Show(LaunchText.Preloading, (float)loaded / total * 100);
        if (loaded == total && m_InitConfigXml)
            machine.ChangeState<ProcedureLoadAssembly>();
    }

    /// <summary>
    /// Each subscription of OnEnter needs its counterpart here, or the handlers would stay
    /// registered after the procedure is left.
    /// </summary>
    public override void OnLeave(StateMachine machine, bool isShutdown)
    {
        var events = GameModule.Event;
        events.Unsubscribe<ConfigLoaded>(OnLoaded);
        events.Unsubscribe<ConfigLoadFailed>(OnFailed);
        events.Unsubscribe<DataTableLoaded>(OnLoaded);
        events.Unsubscribe<DataTableLoadFailed>(OnFailed);
        events.Unsubscribe<DictionaryLoaded>(OnLoaded);
        events.Unsubscribe<DictionaryLoadFailed>(OnFailed);
    }

    private void OnLoaded(ConfigLoaded load) => MarkLoaded(load.AssetName, load.UserData);

    private void OnLoaded(DataTableLoaded load) => MarkLoaded(load.AssetName, load.UserData);

    private void OnLoaded(DictionaryLoaded load) => MarkLoaded(load.AssetName, load.UserData);

    private void OnFailed(ConfigLoadFailed load) => LogFailure("config", load.AssetName, load.ErrorMessage, load.UserData);

    private void OnFailed(DataTableLoadFailed load) => LogFailure("data table", load.AssetName, load.ErrorMessage, load.UserData);

    private void OnFailed(DictionaryLoadFailed load) =>
        LogFailure("dictionary", load.AssetName, load.ErrorMessage, load.UserData);

    private void MarkLoaded(string assetName, object? userData)
    {
        // The events also reach this procedure for loads that others requested; only those
        // carrying this very instance as user data count.
        if (userData == this)
            m_LoadedFlag[assetName] = true;
    }

    /// <summary>
    /// A failure is logged without touching m_LoadedFlag, so it changes neither the total nor the
    /// progress.
    /// </summary>
    private void LogFailure(string kind, string assetName, string errorMessage, object? userData)
    {
        if (userData == this)
            Log.Error($"Can not load {kind} '{assetName}' from '{assetName}' with error message '{errorMessage}'.");
    }
}
