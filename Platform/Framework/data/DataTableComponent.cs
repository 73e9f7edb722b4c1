namespace Qel.Framework;

/// <summary>The place of the gameplay's data tables. The framework only fixes the events that tell of their loading.</summary>
public sealed class DataTableComponent : FrameworkComponent;

/// <summary>A data table asset was read.</summary>
public sealed record DataTableLoaded(string AssetName, object? UserData) : IEvent;

/// <summary>A data table asset could not be read.</summary>
public sealed record DataTableLoadFailed(string AssetName, string ErrorMessage, object? UserData) : IEvent;
