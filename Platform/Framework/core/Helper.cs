namespace Qel.Framework;

/// <summary>Maps the helper type names that components are configured with to the factories that make the helpers.</summary>
public static class Helper
{
    private static readonly Dictionary<string, Func<object?>> s_HelperFactories = [];

    static Helper() => RegisterHelper<DefaultLocalizationHelper>();

    /// <summary>Registers <typeparamref name="T"/> under its full name.</summary>
    public static void RegisterHelper<T>() where T : class, new() => RegisterHelper(typeof(T).FullName, () => new T());

    /// <summary>Replaces an earlier factory of the same name.</summary>
    public static void RegisterHelper(string? typeName, Func<object?>? factory)
    {
        if (string.IsNullOrEmpty(typeName))
            throw new FrameworkException("Helper type name is invalid.");

        s_HelperFactories[typeName] = factory ?? throw new FrameworkException($"Helper factory '{typeName}' is invalid.");
    }

    public static T Create<T>(string typeName) where T : class =>
        s_HelperFactories.GetValueOrDefault(typeName)?.Invoke() as T
        ?? throw new FrameworkException($"No {typeof(T).Name} is registered as '{typeName}'.");
}
