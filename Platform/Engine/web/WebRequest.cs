using System.Text;

namespace Qel.Engine;

/// <summary>
/// An HTTP request whose whole answer is kept in memory. It never throws: every way to fail ends in
/// <see cref="Error"/>. Its state changes on the main thread only.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The longest body accepted unless the caller sets a bound, so that an endless one cannot eat the memory.</summary>
    public const int MaxBodyBytes = 16 << 20;

    /// <summary>The <see cref="Error"/> of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    private readonly CancellationTokenSource _stop;
    private readonly TaskCompletionSource _done = new();
    private readonly int _maxBodyBytes;

    private WebRequest(string url, HttpContent? body, double timeoutSeconds, int maxBodyBytes)
    {
        _maxBodyBytes = maxBodyBytes;
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), EngineTime.Clock);
        RunAsync(url, body).Forget();
    }

    /// <summary>Completes, and never fails, when the request is done.</summary>
    public Task Completion => _done.Task;

    public bool IsDone => Completion.IsCompleted;

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Why the request failed; never repeats the query, which may hold a key.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of a successful answer.</summary>
    public byte[] Bytes { get; private set; } = [];

    public string Text => Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');

    public static WebRequest Get(string url, double timeoutSeconds, int maxBodyBytes = MaxBodyBytes) =>
        new(url, null, timeoutSeconds, maxBodyBytes);

    public static WebRequest Post(string url, HttpContent body, double timeoutSeconds) =>
        new(url, body, timeoutSeconds, MaxBodyBytes);

    /// <summary>Fails the request now, unless it is done.</summary>
    public void Abort()
    {
        if (IsDone)
            return;

        _stop.Cancel();
        Finish(new Answer(0, [], "Request aborted"));
    }

    public void Dispose() => Abort();

    private async Task RunAsync(string url, HttpContent? body)
    {
        using (_stop)
            Finish(await Task.Run(() => SendAsync(url, body, _stop.Token)));
    }

    private void Finish(Answer answer)
    {
        if (IsDone)
            return;

        (StatusCode, Bytes, Error) = answer;
        _done.SetResult();
    }

    private async Task<Answer> SendAsync(string url, HttpContent? body, CancellationToken stop)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            return new Answer(0, [], "Malformed URL");

        var status = 0;
        try
        {
            var method = body is null ? HttpMethod.Get : HttpMethod.Post;
            using var request = new HttpRequestMessage(method, address) { Content = body };
            using var response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new Answer(status, [], $"HTTP {status} {response.ReasonPhrase}");

            await response.Content.LoadIntoBufferAsync(_maxBodyBytes, stop);
            return new Answer(status, await response.Content.ReadAsByteArrayAsync(stop), null);
        }
        catch (Exception exception)
        {
            return new Answer(status, [], stop.IsCancellationRequested ? TimeoutError : exception.Message);
        }
    }

    private readonly record struct Answer(int StatusCode, byte[] Bytes, string? Error);
}
