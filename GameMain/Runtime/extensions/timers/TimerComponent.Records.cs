using Qel.Framework;

namespace GameMain;

public sealed partial class TimerComponent
{
    /// <summary>The kinds of timer.</summary>
    public enum TimerType
    {
        None = 0,
        OnceWait = 1,
        Once = 2,
        Repeated = 3,
    }

    /// <summary>Ends the awaited timers that it was given to. Nested, so as not to hide the runtime's own token.</summary>
    public sealed class CancellationToken
    {
        private readonly HashSet<Action> m_Actions = [];

        public void Add(Action callback) => m_Actions.Add(callback);

        public void Remove(Action callback) => m_Actions.Remove(callback);

        public void Cancel()
        {
            foreach (var action in m_Actions.ToArray())
            {
                if (m_Actions.Remove(action))
                    action();
            }
        }
    }

    /// <summary>One timer, as a pooled record.</summary>
    public sealed class Timer : IPooledRecord
    {
        private static int m_SerialId;

        public int ID { get; private set; }

        public TimerType TimerType { get; private set; }

        /// <summary>An action, or the completion source of an awaited timer.</summary>
        public object? Callback { get; private set; }

        public Action<long>? UpdateCallBack { get; private set; }

        public long Time { get; set; }

        public long StartTime { get; set; }

        public int RepeatCount { get; set; }

        internal long DueTime => StartTime + Time;

        /// <summary>Queued to run in this update, and not moved since.</summary>
        internal bool IsDue { get; set; }

        public static Timer Create(
            long time, long startTime, TimerType timerType, object? callback, int repeatCount = 0,
            Action<long>? updateCallBack = null)
        {
            var timer = ReferencePool.Take<Timer>();
            timer.ID = m_SerialId++;
            (timer.TimerType, timer.Callback, timer.UpdateCallBack) = (timerType, callback, updateCallBack);
            (timer.Time, timer.StartTime, timer.RepeatCount) = (time, startTime, repeatCount);
            return timer;
        }

        public void Clear()
        {
            (ID, TimerType, Callback, UpdateCallBack) = (-1, TimerType.None, null, null);
            (Time, StartTime, RepeatCount, IsDue) = (0, 0, 0, false);
        }
    }

    /// <summary>A timer and the moment at which it was paused, as a pooled record.</summary>
    public sealed class PausedTimer : IPooledRecord
    {
        public Timer Timer { get; private set; } = null!;

        public long PausedTime { get; private set; }

        public static PausedTimer Create(long pausedTime, Timer pauseTimer)
        {
            var paused = ReferencePool.Take<PausedTimer>();
            (paused.PausedTime, paused.Timer) = (pausedTime, pauseTimer);
            return paused;
        }

        public long GetResidueTime() => Timer.DueTime - PausedTime;

        public void Clear() => (PausedTime, Timer) = (0, null!);
    }
}
