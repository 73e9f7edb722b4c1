namespace Qel.Engine;

/// <summary>The player's preferences, kept in the persistent-data folder. Changes last once saved.</summary>
public static class Preferences
{
    private static KeyValueFile File => FrameLoop.Current.Preferences;

    public static bool Has(string key) => File.Has(key);

    public static string Get(string key, string fallback = "") => File.Get(key) ?? fallback;

    public static void Set(string key, string value) => File.Set(key, value);

    public static void Delete(string key) => File.Delete(key);

    /// <inheritdoc cref="KeyValueFile.Save"/>
    public static bool Save() => File.Save();
}
