namespace QelLibs;

/// <summary>Runs the collector for one battle at a time: sets its budgets from the frame rate, and keeps the result.</summary>
internal sealed class BattlePerfSession
{
    private const int LogicBudgetMs = 66;
    private const int DefaultViewBudgetMs = 16;

    public bool IsActive => BattlePerfCollector.IsActive;

    public BattlePerfMetrics LastReport { get; private set; }

    /// <summary>False, changing nothing, while a battle is being collected.</summary>
    public bool TryStart(int targetFps, int warmupFrames)
    {
        if (IsActive)
            return false;

        LastReport = default;
        BattlePerfCollector.Start(LogicBudgetMs, targetFps > 0 ? 1000 / targetFps : DefaultViewBudgetMs, warmupFrames);
        return true;
    }

    public bool TryFinish(out BattlePerfMetrics metrics)
    {
        metrics = default;
        if (!IsActive)
            return false;

        BattlePerfCollector.Finish(out metrics);
        LastReport = metrics;
        return true;
    }

    /// <summary>Ends the running battle, if there is one; its result is then only in <see cref="LastReport"/>.</summary>
    public void Finish() => TryFinish(out _);
}
