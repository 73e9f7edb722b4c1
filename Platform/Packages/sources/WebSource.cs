using System.Collections.Concurrent;

namespace Qel.Packages;

/// <summary>
/// Keeps nothing on the device: a bundle is fetched into memory when a load needs it. There is nowhere to download ahead to,
/// so the package's downloaders are empty.
/// </summary>
public sealed class WebSource(RemoteServices remote, string publicKeyPem, IDecryptionService decryption)
    : RemoteSource(remote, publicKeyPem)
{
    private readonly ConcurrentDictionary<string, byte[]> _arrived = [];

    internal override bool IsMissing(BundleInfo bundle) => !_arrived.ContainsKey(bundle.Sha256);

    internal override async Task FetchAsync(BundleTransfer transfer, CancellationToken abort)
    {
        var memory = new MemoryStream((int)transfer.Bundle.Size);
        await ReceiveAsync(transfer, memory, abort);
        _arrived[transfer.Bundle.Sha256] = memory.GetBuffer();
    }

    internal override Dictionary<string, byte[]> Read(BundleInfo bundle) => _arrived.TryRemove(bundle.Sha256, out var stored)
        ? BundleFile.Read(bundle, stored, decryption)
        : throw new InvalidDataException($"The bundle '{bundle.Name}' has not arrived.");
}
