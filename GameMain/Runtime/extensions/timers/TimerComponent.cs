using Qel.Engine;
using Qel.Framework;
using static GameMain.TimerTimeUtility;

namespace GameMain;

/// <summary>
/// Runs callbacks after real milliseconds, whatever the game's time does. An update with nothing due looks at no timer but
/// those with an update callback. Any callback may add, move, pause and cancel timers.
/// </summary>
public sealed partial class TimerComponent : FrameworkComponent
{
    private readonly Dictionary<int, Timer> m_Timers = [];
    private readonly Dictionary<int, Timer> m_UpdateTimer = [];
    private readonly Dictionary<int, PausedTimer> m_PausedTimer = [];

    // The id of a cancelled timer stays listed, and is dropped when its time comes.
    private readonly MultiMap<long, int> m_TimeId = [];

    private readonly Queue<long> m_TimeOutTime = new();
    private readonly Queue<int> m_TimeOutTimerIds = new();
    private readonly List<int> _updatingIds = [];

    /// <summary>No timer is due before this.</summary>
    private long m_MinTime;

    /// <param name="updateCallBack">Told the remaining milliseconds in every frame.</param>
    public int AddOnceTimer(long time, Action? callback, Action<long>? updateCallBack = null) =>
        Add(time, TimerType.Once, callback, 1, updateCallBack);

    /// <param name="repeatCount">0 or less repeats for ever. Each period counts from the run before it.</param>
    public int AddRepeatedTimer(long time, int repeatCount, Action? callback, Action<long>? updateCallback = null) =>
        Add(time, TimerType.Repeated, callback, repeatCount, updateCallback);

    public void AddRepeatedTimer(out int id, long time, int repeatCount, Action? callback, Action<long>? updateCallback = null) =>
        id = AddRepeatedTimer(time, repeatCount, callback, updateCallback);

    public int AddFrameTimer(Action? callback) => Add(1, TimerType.Once, callback, 0, null);

    /// <summary>True when the time has passed, false when the wait was cancelled.</summary>
    public async Task<bool> OnceTimerAsync(long time, CancellationToken? cancellationToken = null)
    {
        if (time <= 0)
            return true;

        var source = new TaskCompletionSource<bool>();
        var id = Add(time, TimerType.OnceWait, source, 0, null);
        var cancel = () =>
        {
            CancelTimer(id);
            source.TrySetResult(false);
        };

        cancellationToken?.Add(cancel);
        var hasElapsed = await source.Task;
        cancellationToken?.Remove(cancel);
        return hasElapsed;
    }

    public Task<bool> FrameAsync(CancellationToken? cancellationToken = null) => OnceTimerAsync(1, cancellationToken);

    public bool IsExistTimer(int id) => m_Timers.ContainsKey(id) || m_PausedTimer.ContainsKey(id);

    public void CancelTimer(int id)
    {
        if (!m_PausedTimer.Remove(id, out var paused))
        {
            RemoveTimer(id);
            return;
        }

        ReferencePool.Return(paused.Timer);
        ReferencePool.Return(paused);
    }

    public void PauseTimer(int id)
    {
        if (Unschedule(id) is not { } timer)
            return;

        m_Timers.Remove(id);
        m_UpdateTimer.Remove(id);
        m_PausedTimer[id] = PausedTimer.Create(Now(), timer);
    }

    public void ResumeTimer(int id)
    {
        if (!m_PausedTimer.Remove(id, out var paused))
        {
            ReportMissing(id);
            return;
        }

        paused.Timer.StartTime = Now() + paused.GetResidueTime() - paused.Timer.Time;
        Start(paused.Timer);
        ReferencePool.Return(paused);
    }

    /// <summary>Moves a timer by that many milliseconds; a negative number makes it earlier.</summary>
    /// <param name="isChangeRepeat">For a running, repeated timer: whether the later periods change too.</param>
    public void ChangeTime(int id, long time, bool isChangeRepeat = false)
    {
        if (m_PausedTimer.TryGetValue(id, out var paused))
        {
            paused.Timer.Time += time;
        }
        else if (Unschedule(id) is { } timer)
        {
            if (timer.TimerType != TimerType.Repeated || isChangeRepeat)
                timer.Time += time;
            else
                timer.StartTime += time;

            AddTimer(timer.DueTime, id);
        }
    }

    protected override void OnUpdate()
    {
        if (m_UpdateTimer.Count > 0)
            CallUpdateCallbacks(Now());

        if (m_TimeId.Count > 0 && Now() is var now && now >= m_MinTime)
            QueueDueTimers(now);

        // After a callback has thrown, the rest are still in the queue, and run here in the next update.
        while (m_TimeOutTimerIds.TryDequeue(out var id))
        {
            if (m_Timers.TryGetValue(id, out var timer) && timer.IsDue)
                Run(timer);
        }
    }

    private static void ReportMissing(int id) => EngineLog.Error($"Timer不存在 ID:{id}");

    private int Add(long time, TimerType type, object? callback, int repeatCount, Action<long>? updateCallBack)
    {
        if (time < 0)
            EngineLog.Error($"new once time too small: {time}");

        var timer = Timer.Create(time, Now(), type, callback, repeatCount, updateCallBack);
        Start(timer);
        return timer.ID;
    }

    private void Start(Timer timer)
    {
        m_Timers[timer.ID] = timer;
        if (timer.UpdateCallBack is not null)
            m_UpdateTimer[timer.ID] = timer;

        AddTimer(timer.DueTime, timer.ID);
    }

    private void AddTimer(long tillTime, int id)
    {
        m_TimeId.Add(tillTime, id);
        m_MinTime = Math.Min(m_MinTime, tillTime);
    }

    /// <summary>Takes a running timer off the schedule, and so out of this update's runs too.</summary>
    private Timer? Unschedule(int id)
    {
        if (!m_Timers.TryGetValue(id, out var timer))
        {
            ReportMissing(id);
            return null;
        }

        m_TimeId.Remove(timer.DueTime, id);
        timer.IsDue = false;
        return timer;
    }

    private void RemoveTimer(int id)
    {
        m_UpdateTimer.Remove(id);
        if (m_Timers.Remove(id, out var timer))
            ReferencePool.Return(timer);
        else
            EngineLog.Error($"删除了不存在的Timer ID:{id}");
    }

    private void CallUpdateCallbacks(long now)
    {
        _updatingIds.Clear();
        _updatingIds.AddRange(m_UpdateTimer.Keys);
        foreach (var id in _updatingIds)
        {
            if (m_UpdateTimer.TryGetValue(id, out var timer))
                timer.UpdateCallBack!(timer.DueTime - now);
        }
    }

    private void QueueDueTimers(long now)
    {
        foreach (var time in m_TimeId.Keys)
        {
            if (now < time)
            {
                m_MinTime = time;
                break;
            }

            m_TimeOutTime.Enqueue(time);
        }

        while (m_TimeOutTime.TryDequeue(out var time))
        {
            foreach (var id in m_TimeId[time])
            {
                m_TimeOutTimerIds.Enqueue(id);
                m_Timers.GetValueOrDefault(id)?.IsDue = true;
            }

            m_TimeId.Remove(time);
        }
    }

    private void Run(Timer timer)
    {
        // Taken first, since the last run clears the record.
        var callback = timer.Callback;
        timer.IsDue = false;
        if (timer.TimerType != TimerType.Repeated || timer.RepeatCount == 1)
        {
            RemoveTimer(timer.ID);
        }
        else
        {
            timer.RepeatCount -= timer.RepeatCount > 1 ? 1 : 0;
            timer.StartTime = Now();
            AddTimer(timer.DueTime, timer.ID);
        }

        (callback as Action)?.Invoke();
        (callback as TaskCompletionSource<bool>)?.TrySetResult(true);
    }
}
