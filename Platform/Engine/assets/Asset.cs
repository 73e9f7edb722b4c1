namespace Qel.Engine;

/// <summary>An engine object made from a file. Destroying it also destroys the assets that were read for it.</summary>
public abstract class Asset : EngineObject
{
    internal Asset[] Parts { get; set; } = [];

    private protected sealed override void TearDown()
    {
        foreach (var part in Parts)
            part.Destroy();
    }
}
