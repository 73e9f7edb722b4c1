namespace Qel.Framework;

/// <summary>Why a load failed. The numbers are a contract with the gameplay.</summary>
public enum LoadAssetStatus
{
    NotReady = 2,
}
