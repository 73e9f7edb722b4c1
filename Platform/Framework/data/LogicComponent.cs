namespace Qel.Framework;

/// <summary>The place of the gameplay's logic. The framework registers it and keeps nothing in it.</summary>
public sealed class LogicComponent : FrameworkComponent;
