/*
 * Gets version files, manifests and bundles from a main address with a fallback. The two small
 * files go through GetAsync, which tries both addresses within one call. For a bundle, a derived
 * class implements FetchAsync and passes its target stream to ReceiveAsync, which makes a single
 * request.
 */
using Qel.Engine;

namespace Qel.Packages;

/// <summary>A source that fetches from a content server, and accepts only what a signed manifest vouches for.</summary>
public abstract class RemoteSource : PackageSource
{
    private readonly RemoteServices _remote;
    private readonly TimeProvider _clock = EngineTime.Clock;

    private protected RemoteSource(RemoteServices remote, string publicKeyPem)
    {
        _remote = remote;
        PublicKeyPem = publicKeyPem;
    }

    public DownloadLimits Limits { get; init; } = new();

    private protected string PublicKeyPem { get; }

    internal override async Task<string> RequestVersionAsync(string channel, CancellationToken timeout) =>
        await GetAsync(PackageFiles.Version(PackageName, channel), MaxVersionBytes, ParseVersion, timeout);

    internal override async Task<PackageManifest> LoadManifestAsync(string version, CancellationToken timeout) =>
        await GetAsync(
            PackageFiles.Manifest(PackageName, version),
            ManifestFile.MaxBytes,
            file => ManifestFile.Read(file, PublicKeyPem, PackageName, version),
            timeout);

    /// <summary>After it has succeeded the bundle is no longer missing.</summary>
    internal abstract Task FetchAsync(BundleTransfer transfer, CancellationToken abort);

    /// <summary>
    /// Makes no second attempt itself: the transfer says which address to use, and a failure goes
    /// to the caller.
    /// </summary>
    private protected Task ReceiveAsync(BundleTransfer transfer, Stream target, CancellationToken abort)
    {
        var fileName = transfer.Bundle.FileName;
        var address = transfer.UsesFallback ? _remote.FallbackAddressOf(fileName) : _remote.MainAddressOf(fileName);
        var watchdog = TimeSpan.FromSeconds(Limits.WatchdogSeconds);
        return ContentRequest.GetBundleAsync(address, transfer, target, watchdog, _clock, abort);
    }

    /// <summary>
    /// Parsing happens inside the try, so a malformed answer from the main address leads to the
    /// fallback just as a failed request does. A cancellation is neither of the two exceptions
    /// caught, so it ends the call at once.
    /// </summary>
    private async Task<T> GetAsync<T>(string fileName, int maxBytes, Func<byte[], T> parse, CancellationToken timeout)
    {
        try
        {
            return parse(await ContentRequest.GetAsync(_remote.MainAddressOf(fileName), maxBytes, timeout));
        }
        catch (Exception exception)
            when (exception is IOException or InvalidDataException && _remote.FallbackAddress != _remote.MainAddress)
        {
            // Shares the timeout with the first attempt; if this fails too, its exception is the
            // one the caller sees.
            return parse(await ContentRequest.GetAsync(_remote.FallbackAddressOf(fileName), maxBytes, timeout));
        }
    }
}
