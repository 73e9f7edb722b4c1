namespace Qel.Framework;

/// <summary>The place of the gameplay's shared data. The framework registers it and keeps nothing in it.</summary>
public sealed class DataCenterComponent : FrameworkComponent;
