namespace Qel.Packages;

/// <summary>
/// When a cached bundle counts as present, and so is left out of downloads. At every level its hash is checked when it
/// arrives and again when it is loaded.
/// </summary>
public enum VerifyLevel
{
    /// <summary>The file exists.</summary>
    Low = 1,

    /// <summary>The file has the right size.</summary>
    Middle = 2,

    /// <summary>The file has the right size, and had the right hash when the manifest was activated.</summary>
    High = 3,
}
