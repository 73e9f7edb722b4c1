namespace Qel.Engine;

/// <summary>How a value travels from one key to the next.</summary>
public enum Ease
{
    /// <summary>Gathers speed and loses it again.</summary>
    Smooth,

    /// <summary>Starts fast and settles.</summary>
    Settle,

    Linear,
}
