namespace QelLibs;

/// <summary>
/// A pooled shape in the battle plane that points and axis-aligned rectangles are tested against. Whoever takes or clones
/// one gives it back to <see cref="QelAllocator"/>.
/// </summary>
public class BaseShape : IPoolable
{
    /// <summary>A unit vector. It is zero on a recycled shape, so set it after taking one.</summary>
    public fixV2 direction = fixV2.right;

    /// <summary>Makes a rectangle start at its location and reach along its direction.</summary>
    public bool isSelfOrigin;

    protected fixV2 location;
    protected fix64 _scale = fix64.One;

    public fixV2 GetLocation() => location;

    public void SetLocation(fixV2 pos) => location = pos;

    /// <summary>The last scale set, not the product of all.</summary>
    public fix64 GetScale() => _scale;

    /// <summary>Multiplies the present size, so scales compound.</summary>
    public virtual void SetScale(fix64 scale) => _scale = scale;

    public virtual bool TestInShape(fixRect viewRect) => false;

    public virtual bool TestInShape(fixV2 pos) => false;

    /// <summary>A copy from the pool. A class that does not override this logs an error and gives null.</summary>
    public virtual BaseShape? Clone()
    {
        GameLog.Error($"子类没有实现Clone{GetType().FullName}");
        return null;
    }

    /// <summary>Despite the name, copies this shape into <paramref name="target"/>, all but the scale.</summary>
    public virtual void CopyFrom(BaseShape target)
    {
        target.location = location;
        target.direction = direction;
        target.isSelfOrigin = isSelfOrigin;
    }

    public virtual void OnPoolRecover()
    {
        direction = fixV2.zero;
        location = fixV2.zero;
        isSelfOrigin = false;
        _scale = fix64.One;
    }

    public override string ToString() => $"BaseShape,type:{GetType().FullName}";

    private protected T PooledCopy<T>() where T : BaseShape, new()
    {
        var copy = QelAllocator.Alloc<T>();
        CopyFrom(copy);
        return copy;
    }
}
