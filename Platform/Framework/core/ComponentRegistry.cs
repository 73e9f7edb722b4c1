namespace Qel.Framework;

/// <summary>The framework components that exist, from their creation to their destruction, looked up by type.</summary>
public static class ComponentRegistry
{
    private static readonly List<FrameworkComponent> _components = [];

    internal static IReadOnlyList<FrameworkComponent> All => _components;

    /// <summary>The oldest component that is a <typeparamref name="T"/>, or null.</summary>
    public static T? Get<T>() where T : FrameworkComponent => (T?)_components.Find(static component => component is T);

    /// <summary>For a component that the caller cannot work without.</summary>
    public static T Require<T>() where T : FrameworkComponent =>
        Get<T>() ?? throw new FrameworkException($"The scene has no {typeof(T).Name}.");

    internal static void Add(FrameworkComponent component) => _components.Add(component);

    internal static void Remove(FrameworkComponent component) => _components.Remove(component);
}
