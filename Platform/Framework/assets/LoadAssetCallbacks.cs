namespace Qel.Framework;

/// <summary>Told of a finished load. <paramref name="duration"/> is the seconds of game time since the request.</summary>
public delegate void LoadAssetSuccess(string assetName, object? asset, float duration, object? userData);

/// <summary>Told of a load that delivered nothing.</summary>
public delegate void LoadAssetFailure(string assetName, LoadAssetStatus status, string errorMessage, object? userData);

/// <summary>Who hears the outcome of a callback-style asset load.</summary>
public sealed record LoadAssetCallbacks(LoadAssetSuccess? Success, LoadAssetFailure? Failure = null);
