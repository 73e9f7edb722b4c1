namespace Backend;

/// <summary>
/// The public key that a serve hands out and judges the versions by, kept for as long as it runs, so that a key replaced
/// meanwhile is seen for the other key that it is: on the command line, the one that the root was checked against at the
/// start. In the client's own process the serve starts while a publish may make a new key pair, so it is the one that the
/// key file holds when it is first asked for, which is after that publish.
/// </summary>
internal sealed class ServingKey(ContentKey secrets, string? publicKeyPem)
{
    private readonly Lock _reading = new();
    private string? _publicKeyPem = publicKeyPem;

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
}
