using System.Globalization;
using Qel.Engine;

namespace Qel.Framework;

/// <summary>
/// The persisted settings store: "settings.json" in the persistent-data folder. Changes last once saved. A getter gives the
/// default for a key that is missing, and also for one whose text is not of its type.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    private KeyValueFile Store =>
        field ??= KeyValueFile.Open(Path.Combine(Application.Settings.PersistentDataFolder, "settings.json"));

    public bool Has(string key) => Store.Has(key);

    public string GetString(string key, string defaultValue = "") => Store.Get(key) ?? defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => Get(key, defaultValue);

    public void SetString(string key, string value) => Store.Set(key, value);

    public void SetBool(string key, bool value) => Store.Set(key, value.ToString());

    public void SetInt(string key, int value) => Store.Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Store.Set(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>False when the file cannot be written; it then keeps its old content.</summary>
    public bool Save() => Store.Save();

    /// <summary>Drops what was not saved and reads the file again. False when it is damaged, which leaves the defaults.</summary>
    public bool Reload() => Store.Reload();

    private T Get<T>(string key, T defaultValue) where T : IParsable<T> =>
        T.TryParse(Store.Get(key), CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
}
