namespace Qel.Packages;

/// <summary>How far a <see cref="PackageOperation"/> is.</summary>
public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeeded = 2,
    Failed = 3,
}
