/*
 * Fetches content over HTTP, either whole into memory under a size limit, or as a bundle into a
 * stream that may hold an earlier try's bytes. For a bundle, those bytes are hashed first, then
 * the rest is requested from that offset and hashed as it arrives, and the sum is compared with
 * the manifest's. The stream, the running hash and the transfer's ReceivedBytes have to describe
 * the same bytes, or resuming breaks. Network failures leave as IOException with the address in
 * front.
 */
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Qel.Engine;

namespace Qel.Packages;

/// <summary>The HTTP side of the package system. It runs on worker threads, and trusts nothing that the server says.</summary>
internal static class ContentRequest
{
    private const int BufferBytes = 256 << 10;

    /// <summary>Fetches a file whose size is not known beforehand.</summary>
    public static async Task<byte[]> GetAsync(string address, int maxBytes, CancellationToken cancellation)
    {
        try
        {
            using var response = await SendAsync(address, fromByte: 0, cancellation);
            RequireWholeFile(response);
            // A body over the limit makes this throw HttpRequestException, which the catch below
            // turns into an IOException.
            await response.Content.LoadIntoBufferAsync(maxBytes, cancellation);
            return await response.Content.ReadAsByteArrayAsync(cancellation);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            throw Failure(address, exception);
        }
    }

    /// <summary>Completes <paramref name="target"/>, which may hold the bundle's beginning, and checks the whole.</summary>
    /// <exception cref="InvalidDataException">What the target holds now is of no use to a later try.</exception>
    public static async Task GetBundleAsync(
        string address, BundleTransfer transfer, Stream target, TimeSpan watchdog, TimeProvider clock, CancellationToken abort)
    {
        var bundle = transfer.Bundle;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferBytes);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Has no deadline until the first request arms it, so hashing a long beginning does not
        // count as silence.
        using var silence = new CancellationTokenSource(Timeout.InfiniteTimeSpan, clock);
        using var cancellation = CancellationTokenSource.CreateLinkedTokenSource(abort, silence.Token);
        try
        {
            HashBeginning();
            // Skipped when the target already holds all the bytes; the hash below still decides
            // whether they are right.
            if (transfer.ReceivedBytes < bundle.Size)
                await ReceiveRestAsync();

            if (Convert.ToHexStringLower(hash.GetCurrentHash()) != bundle.Sha256)
                throw new InvalidDataException($"{address}: the file does not have the SHA-256 that the manifest lists.");
        }
        catch (Exception) when (silence.IsCancellationRequested)
        {
            // Tested before the next clause, because a read cut off by the watchdog may also
            // surface as an IOException.
            throw new TimeoutException($"{address}: nothing arrived for {watchdog.TotalSeconds} s.");
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            throw Failure(address, exception);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        void HashBeginning()
        {
            transfer.ReceivedBytes = 0;
            if (target.Length > bundle.Size)
                StartOver();

            while (transfer.ReceivedBytes < target.Length)
            {
                // The read below is synchronous and takes no token, so an abort is noticed here,
                // between blocks.
                abort.ThrowIfCancellationRequested();
                Accept(target.ReadAtLeast(buffer, 1));
            }
        }

        async Task ReceiveRestAsync()
        {
            using var response = await RequestRestAsync();
            await using var body = await response.Content.ReadAsStreamAsync(cancellation.Token);
            while (true)
            {
                // Rearmed before each read, so the limit is on one silent gap and not on the whole
                // download.
                silence.CancelAfter(watchdog);
                var count = await body.ReadAsync(buffer, cancellation.Token);
                if (count == 0)
                    break;
                // Checked before writing, so the target never outgrows the listed size: with 900
                // of 1000 bytes held, a block of 200 is refused.
                if (transfer.ReceivedBytes + count > bundle.Size)
                    throw new InvalidDataException($"{address}: the file is longer than the {bundle.Size} bytes listed.");

                target.Write(buffer, 0, count);
                Accept(count);
            }

            if (transfer.ReceivedBytes < bundle.Size)
                throw new IOException($"The file ended after {transfer.ReceivedBytes} of {bundle.Size} bytes.");
        }

        async Task<HttpResponseMessage> RequestRestAsync()
        {
            silence.CancelAfter(watchdog);
            var offset = transfer.ReceivedBytes;
            var response = await SendAsync(address, offset, cancellation.Token);
            if (offset > 0 && response.StatusCode != HttpStatusCode.OK)
            {
                // With 300 bytes held, only a 206 whose range starts at 300 may be appended; one
                // from elsewhere would corrupt the file.
                if (response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == offset)
                    return response;

                // Status 416, or any other refusal of the range: asking for it again could fail for ever.
                response.Dispose();
                response = await SendAsync(address, fromByte: 0, cancellation.Token);
            }

            RequireWholeFile(response);
            // A 200 carries the file from byte 0, so the held beginning goes. It goes only now, so
            // an error status leaves it for a later try.
            if (offset > 0)
                StartOver();

            return response;
        }

        void Accept(int count)
        {
            hash.AppendData(buffer, 0, count);
            transfer.ReceivedBytes += count;
        }

        void StartOver()
        {
            target.SetLength(0);
            hash.GetHashAndReset();
            transfer.ReceivedBytes = 0;
        }
    }

    /// <summary>
    /// Returns once the headers are in; the body is still to be read, and the caller disposes the
    /// response.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(string address, long fromByte, CancellationToken cancellation)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new IOException("That is no web address; the content server's address is not set, or is wrong.");

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (fromByte > 0)
            request.Headers.Range = new RangeHeaderValue(fromByte, null);

        return await Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
    }

    private static void RequireWholeFile(HttpResponseMessage response)
    {
        if (response.StatusCode == HttpStatusCode.OK)
            return;

        // Disposed here because a caller may not have put the response under a using yet.
        response.Dispose();
        throw new IOException($"The server answered with status {(int)response.StatusCode}.");
    }

    private static IOException Failure(string address, Exception cause) =>
        new($"{address}: {cause.GetBaseException().Message}", cause);
}
