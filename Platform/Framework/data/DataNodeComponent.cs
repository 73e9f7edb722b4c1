namespace Qel.Framework;

/// <summary>The place of the gameplay's tree of run-time data. The framework registers it and keeps nothing in it.</summary>
public sealed class DataNodeComponent : FrameworkComponent;
