using Qel.Engine;

namespace GameMain;

/// <summary>Lets code that polls the mouse keep clear of the UI.</summary>
public static class InputExtension
{
    /// <summary>
    /// Whether the frontmost UI element under the mouse has a name that does not begin with <paramref name="filter"/>.
    /// Every name begins with the empty text, so without a filter the answer is always false.
    /// </summary>
    public static bool IsMouseRaycastUI(string filter = "") =>
        PointerSystem.Current?.Raycast(Pointer.MousePosition) is { } hit
        && !hit.Name.StartsWith(filter, StringComparison.Ordinal);
}
