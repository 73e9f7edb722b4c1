namespace Qel.Framework;

/// <summary>Keeps cleared records for reuse, by run-time type. Thread-safe, for the sake of network channels.</summary>
public static class ReferencePool
{
    /// <summary>Records beyond this are left to the garbage collector, since callers may return what they never took.</summary>
    private const int MaxIdlePerType = 1024;

    private static readonly Lock _lock = new();
    private static readonly Dictionary<Type, Stack<IPooledRecord>> _idleByType = [];
    private static readonly HashSet<IPooledRecord> _idle = new(ReferenceEqualityComparer.Instance);

    public static T Take<T>() where T : class, IPooledRecord, new()
    {
        lock (_lock)
        {
            if (_idleByType.TryGetValue(typeof(T), out var stack) && stack.TryPop(out var record))
            {
                _idle.Remove(record);
                return (T)record;
            }
        }

        return new T();
    }

    /// <summary>Clears the record and keeps it. A second return is reported and ignored, or two takers would share it.</summary>
    public static void Return(IPooledRecord record)
    {
        lock (_lock)
        {
            if (_idle.Contains(record))
            {
                Log.Error($"A {record.GetType().Name} was returned to the reference pool twice.");
                return;
            }

            record.Clear();
            if (!_idleByType.TryGetValue(record.GetType(), out var stack))
                _idleByType[record.GetType()] = stack = [];
            if (stack.Count < MaxIdlePerType && _idle.Add(record))
                stack.Push(record);
        }
    }
}
