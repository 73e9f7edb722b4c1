namespace Qel.Framework;

/// <summary>The place of the gameplay's configuration. The framework only fixes the events that tell of its loading.</summary>
public sealed class ConfigComponent : FrameworkComponent;

/// <summary>A configuration asset was read.</summary>
public sealed record ConfigLoaded(string AssetName, object? UserData) : IEvent;

/// <summary>A configuration asset could not be read.</summary>
public sealed record ConfigLoadFailed(string AssetName, string ErrorMessage, object? UserData) : IEvent;
