using Qel.Engine;

namespace Qel.Framework;

/// <summary>A table of raw strings, filled from dictionary assets by a helper that knows their format.</summary>
public class LocalizationComponent : FrameworkComponent
{
    private readonly Dictionary<string, string> _rawStrings = [];

    /// <summary>The helper's name in the <see cref="Helper"/> registry.</summary>
    public string HelperTypeName { get; set; } = typeof(DefaultLocalizationHelper).FullName!;

    public int RawStringCount => _rawStrings.Count;

    /// <summary>Null when the key is unknown.</summary>
    public string? GetRawString(string key) => _rawStrings.GetValueOrDefault(key);

    /// <summary>False when the key is empty or present already.</summary>
    public bool AddRawString(string? key, string? value) => !string.IsNullOrEmpty(key) && _rawStrings.TryAdd(key, value ?? "");

    /// <summary>Ends in <see cref="DictionaryLoaded"/> or <see cref="DictionaryLoadFailed"/>.</summary>
    public void LoadDictionary(string assetName, object? userData = null) => LoadDictionaryAsync(assetName, userData).Forget();

    private async Task LoadDictionaryAsync(string assetName, object? userData)
    {
        try
        {
            var helper = Helper.Create<DefaultLocalizationHelper>(HelperTypeName);
            using var text = await AssetLease<TextAsset>.LoadAsync(Assets, assetName);
            Announce(helper.ReadData(this, assetName, text.Asset, userData)
                ? new DictionaryLoaded(assetName, userData)
                : new DictionaryLoadFailed(assetName, $"Can not parse dictionary '{assetName}'.", userData));
        }
        catch (Exception exception)
        {
            Announce(new DictionaryLoadFailed(assetName, exception.Message, userData));
        }
    }
}

/// <summary>A dictionary's strings were added.</summary>
public sealed record DictionaryLoaded(string AssetName, object? UserData) : IEvent;

/// <summary>A dictionary could not be loaded, or not all of it could be added.</summary>
public sealed record DictionaryLoadFailed(string AssetName, string ErrorMessage, object? UserData) : IEvent;
