using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;
using Qel.Packages;

namespace Backend;

/// <summary>
/// Serves version files, manifests and bundles, with ranges, and nothing else that may lie in the root: no link, and no file that
/// is one of the secrets (a hard link to the key has a bundle's name as easily as the key's).
/// </summary>
/// <param name="secretFiles">Asked at each request, since a key may be made or replaced meanwhile.</param>
internal sealed class PublishedFiles(string root, Func<IEnumerable<string>> secretFiles, string clientSecret)
{
    private const int ChunkBytes = 64 << 10;

    public async Task SendAsync(HttpContext context)
    {
        var response = context.Response;
        var path = PathOf(context.Request.Path.Value ?? "");

        // Length and bytes come from one handle, since a publisher may replace the file meanwhile.
        using var file = path is null ? null : ServedFile.Open(root, path, secretFiles(), clientSecret);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var length = RandomAccess.GetLength(file);
        var (start, end) = (0L, length);
        if (RangeHeaderValue.TryParse(context.Request.Headers.Range, out var header)
            && header is { Unit: "bytes", Ranges.Count: 1 })
        {
            var range = header.Ranges.First();
            start = range.From ?? Math.Max(length - range.To!.Value, 0);
            end = range is { From: not null, To: { } last } && last < length ? last + 1 : length;
            if (start >= end)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                return;
            }

            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {start}-{end - 1}/{length}";
        }

        response.ContentType = "application/octet-stream";
        response.ContentLength = end - start;
        response.Headers.AcceptRanges = "bytes";
        if (path!.EndsWith(PackageFiles.VersionExtension, StringComparison.Ordinal))
            response.Headers.CacheControl = "no-cache";

        await response.StartAsync();
        while (start < end && context.Request.Method == "GET")
        {
            var chunk = response.BodyWriter.GetMemory(ChunkBytes);
            var count = RandomAccess.Read(file, chunk.Span[..(int)Math.Min(chunk.Length, end - start)], start);
            response.BodyWriter.Advance(count);
            start += count;
            if (count == 0 || (await response.BodyWriter.FlushAsync(context.RequestAborted)).IsCompleted)
                return;
        }
    }

    /// <summary>Below the root.</summary>
    private static string? PathOf(string requestPath) =>
        requestPath.Split('/') is ["", PublishedLayout.TopFolderName, var resourceVersion, var platform, var fileName]
        && PackageFiles.IsPlainName(resourceVersion)
        && PackageFiles.IsPlainName(platform)
        && PackageFiles.IsPlainFileName(fileName)
        && Path.GetExtension(fileName)
            is PackageFiles.BundleExtension or PackageFiles.ManifestExtension or PackageFiles.VersionExtension
            ? Path.Join(PublishedLayout.TopFolderName, resourceVersion, platform, fileName)
            : null;
}
