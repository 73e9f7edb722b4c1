using System.Collections;

namespace QelLibs;

/// <summary>
/// A last-in-first-out pool of one type. An object is reset as it comes back: an <see cref="IPoolable"/> resets itself, a
/// list, dictionary or other <see cref="ICollection{T}"/> is cleared, and anything else (a queue or a stack too) stays as it is.
/// </summary>
public class BasePool<T> : IObjectPool where T : class, new()
{
    private readonly Action<T>? _resetObject = ChooseReset();
    private readonly bool _clearInPerformanceFirst = !Is<IPoolable>() && !Is<IList>();

    // The same objects twice: the stack gives the order of reuse, the set finds a double release.
    private readonly Stack<T> _freeObjects = [];
    private readonly HashSet<T> _idleObjects = new(ReferenceComparer<T>.Instance);

    private Func<T>? _factory;

    /// <summary>How many objects are idle.</summary>
    public int CacheCnt => _freeObjects.Count;

    /// <summary>The most idle objects that are kept; 0 or less sets no bound.</summary>
    public int MaxCnt { get; private set; }

    /// <summary>How many objects are created ahead of use.</summary>
    public int InitCnt { get; private set; }

    /// <summary>A counter for the pool's owner; the pool never changes it.</summary>
    public int TotalGetCnt { get; set; }

    private bool IsFull => MaxCnt > 0 && CacheCnt >= MaxCnt;

    /// <summary>Sets the bounds and creates the initial objects. Without a factory the earlier one stays.</summary>
    public void Init(int maxCnt, int initCnt, Func<T>? factory = null)
    {
        MaxCnt = maxCnt;
        InitCnt = initCnt;
        _factory = factory ?? _factory;
        WarmUp();
    }

    public T Get()
    {
        if (!_freeObjects.TryPop(out var obj))
            return Create();

        _idleObjects.Remove(obj);
        return obj;
    }

    public T GetObj() => Get();

    public virtual T1? GetObj<T1>() where T1 : class
    {
        var obj = Get();
        if (obj is T1 wanted)
            return wanted;

        PutByType(obj);
        return null;
    }

    public virtual bool Put(object? obj) => FreeByType((T?)obj);

    public void PutByType(T? obj) => FreeByType(obj);

    /// <summary>Resets an object and keeps it. False for null, for one that is idle already, and when the pool is full.</summary>
    public bool FreeByType(T? obj)
    {
        if (obj is null || !_idleObjects.Add(obj))
            return false;

        try
        {
            _resetObject?.Invoke(obj);
        }
        catch
        {
            // Not kept, so not idle either: left in the set, it would refuse every later return of the object.
            _idleObjects.Remove(obj);
            throw;
        }

        if (IsFull)
        {
            _idleObjects.Remove(obj);
            return false;
        }

        _freeObjects.Push(obj);
        return true;
    }

    public virtual void ClearAll(EObjectPoolClearMode mode)
    {
        switch (mode)
        {
            case EObjectPoolClearMode.PerformanceFirst when _clearInPerformanceFirst:
                DropIdle();
                break;
            case EObjectPoolClearMode.SyncFirst:
                DropIdle();
                WarmUp();
                break;
            case EObjectPoolClearMode.MemoryFirst:
                DropIdle();
                _idleObjects.TrimExcess();
                _freeObjects.TrimExcess();
                break;
        }
    }

    private T Create() => _factory is null ? new T() : _factory();

    private void DropIdle()
    {
        _idleObjects.Clear();
        _freeObjects.Clear();
    }

    private void WarmUp()
    {
        var count = MaxCnt > 0 ? Math.Min(MaxCnt, InitCnt) : InitCnt;
        if (count <= 0)
            return;

        _idleObjects.EnsureCapacity(count);
        _freeObjects.EnsureCapacity(count);
        for (var i = 0; i < count && !IsFull; i++)
        {
            var obj = Create();
            if (_idleObjects.Add(obj))
                _freeObjects.Push(obj);
        }
    }

    private static bool Is<TContract>() => typeof(T).IsAssignableTo(typeof(TContract));

    private static bool IsGenericCollection(Type contract) =>
        contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(ICollection<>);

    private static Action<T>? ChooseReset()
    {
        if (Is<IPoolable>())
            return static obj => ((IPoolable)obj).OnPoolRecover();
        if (Is<IDictionary>())
            return static obj => ((IDictionary)obj).Clear();
        if (Is<IList>())
            return static obj => ((IList)obj).Clear();
        if (!typeof(T).GetInterfaces().Any(IsGenericCollection))
            return null;

        var clear = typeof(T).GetMethod(nameof(IList.Clear), genericParameterCount: 0, Type.EmptyTypes);
        return clear is { IsStatic: false } && clear.ReturnType == typeof(void) ? clear.CreateDelegate<Action<T>>() : null;
    }
}
