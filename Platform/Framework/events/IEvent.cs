namespace Qel.Framework;

/// <summary>Something that the <see cref="EventComponent"/> delivers to the handlers subscribed under its id.</summary>
public interface IEvent
{
    /// <summary>By convention the hash code of the event's type.</summary>
    int Id => GetType().GetHashCode();
}
