namespace Qel.Packages;

/// <summary>Turns a bundle as it is stored back into its plain bytes. It is called on worker threads.</summary>
public interface IDecryptionService
{
    /// <summary>The plain bytes of a file; null when it cannot be streamed, and is to be decrypted in memory instead.</summary>
    Stream? OpenStream(string path);

    void DecryptInPlace(byte[] data);
}
