namespace Backend;

/// <summary>
/// The public key that a serve hands out and judges the versions by: the one that the key file holds when the serve starts,
/// kept for as long as it runs, so that a key replaced meanwhile is seen for the other key that it is. In the client's own
/// process the serve starts before the first publish, which may make the key pair: then it is the one that is there first.
/// </summary>
internal sealed class ServingKey(ContentKey secrets)
{
    private readonly Lock _reading = new();
    private string? _publicKeyPem;

    /// <summary>The file that the key is read from, for the lines that name it.</summary>
    public string Source => secrets.PublicKeySource;

    /// <summary>Null while there is no key yet.</summary>
    /// <exception cref="InvalidDataException">A file is not a P-256 key.</exception>
    /// <exception cref="IOException">A key is no regular file, or cannot be read.</exception>
    public string? PublicKeyPem
    {
        get
        {
            lock (_reading)
                return _publicKeyPem ??= secrets.ReadPublicKeyPem();
        }
    }

    /// <summary>Only a publish makes a key pair, so one that is not there is refused.</summary>
    /// <exception cref="FileNotFoundException">There is neither key.</exception>
    public string Load() => PublicKeyPem ?? secrets.LoadPublicKeyPem();
}
