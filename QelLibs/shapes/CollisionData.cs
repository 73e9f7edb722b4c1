namespace QelLibs;

/// <summary>The collision box and the view box of one kind of entity, relative to its position.</summary>
public class CollisionData
{
    public string? code;
    public fixV2 collisionOffset;
    public fixV2 collisionSize;
    public fixV2 viewOffset;
    public fixV2 viewSize;

    public CollisionData() { }

    /// <summary>Both boxes get the default: one unit wide and two high, standing on the position.</summary>
    public CollisionData(string code)
    {
        this.code = code;
        collisionOffset = viewOffset = fixV2.up;
        collisionSize = viewSize = new fixV2(1, 2);
    }
}
