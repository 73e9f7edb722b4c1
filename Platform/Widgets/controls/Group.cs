namespace Qel.Widgets;

/// <summary>
/// Shows, fades and moves some children of a panel as one. It covers the panel, and its members are drawn at its own place
/// in the order; they remain the panel's children.
/// </summary>
public sealed class Group : Widget
{
    public Group() => FollowParentSize();
}
