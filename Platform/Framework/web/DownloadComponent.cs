using Qel.Engine;

namespace Qel.Framework;

/// <summary>Downloads by serial id. A file is written beside its place and renamed, so a failure leaves the old one.</summary>
public sealed class DownloadComponent : TransferComponent
{
    /// <summary>Keeps an endless body from filling the disk.</summary>
    public long MaxFileBytes { get; set; } = 2L << 30;

    /// <summary>Ends in <see cref="DownloadSucceeded"/> or <see cref="DownloadFailed"/>.</summary>
    public int AddDownload(string path, string uri, object? userData = null) => Add(async serialId =>
    {
        using var watchdog = new CancellationTokenSource(Timeout.InfiniteTimeSpan, EngineTime.Clock);
        using var registration = Shutdown.Register(watchdog.Cancel);
        try
        {
            await Task.Run(() => SaveAsync(path, uri, watchdog));
            return new DownloadSucceeded(serialId, path, uri, userData);
        }
        catch (Exception exception)
        {
            var error = watchdog.IsCancellationRequested ? "Download timeout" : exception.Message;
            return new DownloadFailed(serialId, path, uri, error, userData);
        }
    });

    private async Task SaveAsync(string path, string uri, CancellationTokenSource watchdog)
    {
        watchdog.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        using var response = await Http.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
        using var body = await response.EnsureSuccessStatusCode().Content.ReadAsStreamAsync(watchdog.Token);

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var draft = $"{path}.{Path.GetRandomFileName()}.tmp";
        try
        {
            using (var file = File.Create(draft))
            {
                var buffer = new byte[64 << 10];
                for (int count; (count = await body.ReadAsync(buffer, watchdog.Token)) > 0;)
                {
                    if (file.Position + count > MaxFileBytes)
                        throw new IOException($"The download is larger than {MaxFileBytes} bytes.");

                    file.Write(buffer, 0, count);
                    watchdog.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(draft, path, overwrite: true);
        }
        finally
        {
            File.Delete(draft);
        }
    }
}

/// <summary>A downloaded file is in its place.</summary>
public sealed record DownloadSucceeded(int SerialId, string Path, string Uri, object? UserData) : IEvent;

/// <summary>A download failed and left nothing behind.</summary>
public sealed record DownloadFailed(int SerialId, string Path, string Uri, string ErrorMessage, object? UserData) : IEvent;
