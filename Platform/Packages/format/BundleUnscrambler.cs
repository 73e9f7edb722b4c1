namespace Qel.Packages;

/// <summary>The decryption service for bundles as the publisher scrambles them.</summary>
public sealed class BundleUnscrambler : IDecryptionService
{
    public Stream OpenStream(string path) => new BundleStream(path);

    public void DecryptInPlace(byte[] data) => BundleXorCipher.Apply(data, BundleXorCipher.Key);
}
